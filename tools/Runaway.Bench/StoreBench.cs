namespace Runaway.Bench;

static class StoreBench
{
    public static void Run() { }
}
