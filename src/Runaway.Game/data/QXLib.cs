namespace Runaway.Game;

/// <summary>Small shared helpers.</summary>
public static class QXLib
{
    public static class Convert
    {
        const long TicksPerSecond = 10_000_000;

        /// <summary>Opaque colour from 0..255 components.</summary>
        public static Runaway.Engine.Color ConvertRGB2Color(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

        public static long Second2Ticks(int seconds) => seconds * TicksPerSecond;

        /// <summary>The seconds within the minute.</summary>
        public static int Ticks2Second(long ticks) => (int)(ticks / TicksPerSecond) % 60;

        /// <summary>The minutes within the hour.</summary>
        public static int Ticks2Minute(long ticks)
        {
            int s = (int)(ticks / TicksPerSecond);
            return s / 60 - s / 3600 * 60;
        }
    }
}
