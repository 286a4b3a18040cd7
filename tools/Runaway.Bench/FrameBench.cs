namespace Runaway.Bench;

static class FrameBench
{
    public static void Run() { }
}
