using Brightmoor.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The whole frame, 3D and interface, at the chosen resolution while full screen; shown on the display
/// scaled with its aspect kept. Changing the display's own mode is avoided: on a virtual screen it leaves
/// the picture in one corner and reads back only the clear colour.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D frame;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Raylib_cs.Texture2D Texture => frame.Texture;

    /// <summary>Makes the target (again) for a new size; false when the driver cannot, and the frame is then drawn straight to the window.</summary>
    public bool Ensure(int width, int height)
    {
        if (frame.Id != 0 && width == Width && height == Height)
        {
            return true;
        }
        Release();
        Width = width;
        Height = height;
        frame = RL.LoadRenderTexture(width, height);
        if (frame.Id == 0 || frame.Texture.Id == 0)
        {
            Log.Error($"The {width} x {height} frame target could not be made; the frame is drawn at the window's size.");
            frame = default;
            return false;
        }
        RL.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Draws into the frame; again after another target was used, it also resets the frame's 2D projection.</summary>
    public void Begin() => RL.BeginTextureMode(frame);

    public void End() => RL.EndTextureMode();

    /// <summary>Binds the frame again after the shadow map, keeping the matrices the camera set.</summary>
    public void Rebind() => Rlgl.EnableFramebuffer(frame.Id);

    /// <summary>Shows the frame on the window, letterboxed.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        var layout = new FrameLayout(Width, Height, windowWidth, windowHeight);
        var (x, y, w, h) = layout.Placement;
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(frame.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(x, y, w, h), default, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (frame.Id != 0)
        {
            RL.UnloadRenderTexture(frame);
            frame = default;
        }
    }
}
