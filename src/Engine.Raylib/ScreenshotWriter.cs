using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Saves what has been drawn so far this frame. It reads the back buffer itself: raylib's TakeScreenshot
/// drops the folder part of the path it is given.
/// </summary>
internal static class ScreenshotWriter
{
    private static readonly string[] Formats = { ".png", ".bmp", ".tga", ".qoi" };

    /// <summary>Hands out every part of the frame asked for, then writes every picture asked for; true when any picture was.</summary>
    public static bool SavePending(Raylib_cs.Texture2D? frame = null)
    {
        ReadBackPending(frame);
        return SavePictures(frame);
    }

    private static void ReadBackPending(Raylib_cs.Texture2D? frame)
    {
        if (!ScreenCapture.TryTakeReadBack(out var request))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Grab(frame);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color32[image.Width * image.Height];
            unsafe
            {
                var bytes = (byte*)image.Data;
                for (var i = 0; i < pixels.Length; i++)
                {
                    pixels[i] = new Color32(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]);
                }
            }
            do
            {
                var part = ScreenCapture.Cut(request, pixels, image.Width, image.Height);
                if (part is null)
                {
                    Log.Warning($"A read-back of {request.Width} x {request.Height} at ({request.X}, {request.Y}) lies outside the {image.Width} x {image.Height} frame.");
                }
                try
                {
                    request.Completion(part);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, "Frame read-back completion");
                }
            }
            while (ScreenCapture.TryTakeReadBack(out request));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static Image Grab(Raylib_cs.Texture2D? frame)
    {
        if (frame is { } texture)
        {
            var image = RL.LoadImageFromTexture(texture);
            RL.ImageFlipVertical(ref image);
            return image;
        }
        return RL.LoadImageFromScreen();
    }

    private static bool SavePictures(Raylib_cs.Texture2D? frame)
    {
        if (!ScreenCapture.TryTake(out var path))
        {
            return false;
        }
        // Whatever still waits in raylib's 2D batch belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        // A frame drawn at its own size is saved at that size, without the display's black bars.
        var image = Grab(frame);
        try
        {
            // The window's alpha channel means nothing; keep it out of the file.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            do
            {
                Save(image, path);
            }
            while (ScreenCapture.TryTake(out path));
        }
        finally
        {
            RL.UnloadImage(image);
        }
        return true;
    }

    private static void Save(Image image, string path)
    {
        var asked = path;
        try
        {
            if (!Formats.Contains(Path.GetExtension(path).ToLowerInvariant()))
            {
                Log.Warning($"Screenshot '{path}' has no picture-file extension raylib writes; saving it as PNG.");
                path += ".png";
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (RL.ExportImage(image, path))
            {
                Log.Info($"Screenshot saved to {path} ({image.Width} x {image.Height}).");
                ScreenCapture.Report(asked, true, null);
            }
            else
            {
                Log.Error($"Screenshot could not be written to {path}.");
                ScreenCapture.Report(asked, false, "the picture could not be written");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {exception.Message}");
            ScreenCapture.Report(asked, false, exception.Message);
        }
    }
}
