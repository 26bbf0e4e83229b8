using StbImageSharp;

namespace Tovra.Tests.Player;

/// <summary>Reading the PNG screenshots a player run wrote: points are pixels from the top-left corner.</summary>
internal static class Screenshots
{
    public static ImageResult Shot(string directory, string name) =>
        ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(directory, name)), ColorComponents.RedGreenBlueAlpha);

    public static (byte R, byte G, byte B) Pixel(ImageResult shot, int x, int y)
    {
        int at = (y * shot.Width + x) * 4;
        return (shot.Data[at], shot.Data[at + 1], shot.Data[at + 2]);
    }

    /// <summary>Whether two colours are equal within the rounding of the drawing and the PNG.</summary>
    public static bool Near((int R, int G, int B) seen, (int R, int G, int B) expected) =>
        Math.Abs(seen.R - expected.R) <= 6 && Math.Abs(seen.G - expected.G) <= 6 && Math.Abs(seen.B - expected.B) <= 6;

    /// <summary>
    /// Pixels between the points where the red channel, along a row (or a column) from <paramref name="from"/> to
    /// <paramref name="to"/>, crosses 10 % and 90 % of its change between those two ends.
    /// </summary>
    public static int RampWidth(ImageResult shot, int line, int from, int to, bool horizontal)
    {
        int Red(int at) => horizontal ? Pixel(shot, at, line).R : Pixel(shot, line, at).R;
        int start = Red(from), change = Red(to) - start;
        Assert.True(Math.Abs(change) > 60, $"no edge between {from} and {to} on line {line}: {start} to {start + change}");
        int first = -1, last = -1;
        for (int at = from; at <= to; at++)
        {
            double part = (Red(at) - start) / (double)change;
            if (first < 0 && part > 0.1)
                first = at;
            if (last < 0 && part >= 0.9)
                last = at;
        }
        return last - first;
    }
}
