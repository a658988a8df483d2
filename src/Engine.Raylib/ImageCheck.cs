using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

/// <summary>What a picture file holds, for telling a real frame from a blank one. Needs no window.</summary>
public static class ImageCheck
{
    public sealed record Result(int Width, int Height, int DistinctColors, double DominantShare)
    {
        /// <summary>Blank: one colour fills (nearly) the whole picture, as when nothing was drawn over the clear.</summary>
        public bool IsBlank => DistinctColors < 2 || DominantShare >= 0.995;
    }

    /// <summary>Reads the picture; null with the reason when the file is missing or not a picture raylib reads.</summary>
    public static unsafe Result? Measure(string path, out string? error)
    {
        if (!File.Exists(path))
        {
            error = $"{path} does not exist";
            return null;
        }
        RaylibLog.Install();
        var image = RL.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            error = $"{path} is not a picture that can be read";
            return null;
        }
        try
        {
            var count = image.Width * image.Height;
            var colors = RL.LoadImageColors(image);
            try
            {
                var histogram = new Dictionary<uint, int>();
                for (var i = 0; i < count; i++)
                {
                    var c = colors[i];
                    var key = ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
                    histogram[key] = histogram.GetValueOrDefault(key) + 1;
                }
                error = null;
                return new Result(image.Width, image.Height, histogram.Count, (double)histogram.Values.Max() / count);
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
