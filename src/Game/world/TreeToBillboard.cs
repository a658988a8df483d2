/*
 * Frames one object with the main camera and saves the result as a PNG with a transparent
 * background. Start checks the input, Fit sets the camera up, and Save receives the pixels through
 * the ReadPixels callback. The background colour is taken beforehand and passed along, because
 * Save finds the see-through pixels by it.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Drawing;

/// <summary>
/// A development tool: renders one object with the main camera, square on and without perspective, and saves
/// it as a picture with the background see-through, for a far-away stand-in of a tree or prop.
/// </summary>
public class TreeToBillboard : Behaviour
{
    public GameObject? objectToRender;
    /// <summary>
    /// Size of the picture in pixels; it must be above zero and fit inside the window, from which
    /// the pixels are read.
    /// </summary>
    public int imageWidth = 128;
    public int imageHeight = 128;

    /// <summary>Where the last picture went, once written.</summary>
    public string? writtenPath;

    protected override void Start()
    {
        if (objectToRender == null)
        {
            return;
        }
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Warning("The billboard tool found no main camera; nothing is rendered.");
            return;
        }
        if (imageWidth <= 0 || imageHeight <= 0 || Screen.Width < imageWidth || Screen.Height < imageHeight)
        {
            Log.Warning($"A billboard of {imageWidth} x {imageHeight} does not fit the {Screen.Width} x {Screen.Height} window; nothing is rendered.");
            return;
        }
        Fit(camera, objectToRender);
        var background = camera.BackgroundColor;
        ScreenCapture.ReadPixels(0, 0, imageWidth, imageHeight, pixels => Save(pixels, background));
    }

    private void Fit(Camera camera, GameObject target)
    {
        var renderers = target.GetComponentsInChildren<Renderer>();
        // Starts from the first renderer, not an empty box, which would drag the bounds towards
        // the world's origin. Without renderers a unit box around the object is used.
        var bounds = renderers.Length > 0 ? renderers[0].WorldBounds : new Bounds(target.Transform.Position, Vector3.One);
        foreach (var renderer in renderers)
        {
            var more = renderer.WorldBounds;
            bounds = Bounds.FromMinMax(Vector3.Min(bounds.Min, more.Min), Vector3.Max(bounds.Max, more.Max));
        }
        camera.Orthographic = true;
        // The view covers just the corner that is read back: 128 pixels of a 1280 wide window give
        // 0.1.
        camera.Rect = (0f, 0f, imageWidth / (float)Screen.Width, imageHeight / (float)Screen.Height);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var aspect = imageWidth / (float)imageHeight;
        var extents = bounds.Extents;
        // The size is half the visible height, so widths are divided by the aspect. Extents (8, 3,
        // 1) at 256 x 128 give max(3, 8 / 2) = 4. The larger of X and Z is used, so either side
        // may face the camera.
        camera.OrthographicSize = MathF.Max(extents.Y, MathF.Max(extents.X, extents.Z) / aspect);
        // Half the diagonal plus one keeps the camera outside the object: extents (2, 3, 6) have
        // length 7, so reach is 8 and the far plane 17, beyond the object's farthest point at 15.
        var reach = extents.Length() + 1f;
        camera.Transform.Position = bounds.Center - (camera.Transform.Forward * reach);
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = reach * 2f + 1f;
    }

    private void Save(Color32[]? pixels, Color background)
    {
        if (pixels == null)
        {
            Log.Warning("The billboard tool could not read the drawn frame; nothing is written.");
            return;
        }
        // The background shows through wherever its red is found.
        var key = Color32.From(background);
        // Keeps the background's colour and drops only its alpha.
        var clear = key with { A = 0 };
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].R == key.R)
            {
                pixels[i] = clear;
            }
        }
        var folder = Path.Combine(Application.PersistentDataPath, "Resources");
        var path = Path.Combine(folder, "billboard.png");
        Log.Info($"The billboard goes to {folder}.");
        // The path is recorded only after a successful write, so writtenPath stays null on
        // failure.
        if (PngFile.Write(path, imageWidth, imageHeight, pixels))
        {
            writtenPath = path;
        }
    }
}
