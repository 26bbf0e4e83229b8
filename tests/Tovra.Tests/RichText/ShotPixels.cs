using StbImageSharp;

namespace Tovra.Tests.RichText;

/// <summary>Finding coloured pixels in a window screenshot (rows counted from the top).</summary>
internal static class ShotPixels
{
    public static List<(int X, int Y)> Where(ImageResult shot, Func<int, int, int, bool> test)
    {
        var found = new List<(int X, int Y)>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                int i = (y * shot.Width + x) * 4;
                if (test(shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]))
                    found.Add((x, y));
            }
        return found;
    }

    /// <summary>The smallest box around the points, right and bottom exclusive.</summary>
    public static (int Left, int Top, int Right, int Bottom) Box(List<(int X, int Y)> points) =>
        (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X) + 1, points.Max(p => p.Y) + 1);
}
