using System.Numerics;
using System.Runtime.InteropServices;
using Brightmoor.Engine.UI;
using Raylib_cs;
using EngineColor = Brightmoor.Engine.Color;
using EngineTexture = Brightmoor.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Paints the UI's draw list over the 3D picture: triangles through rlgl with their textures (uploaded from
/// the engine's textures and re-uploaded when their version changes), text with raylib's built-in font at
/// whole multiples of its size, and clipping through the scissor. Call <see cref="Paint"/> after the 3D pass,
/// inside the frame's drawing, with 2D mode (no camera) in force.
/// </summary>
public sealed unsafe class RaylibUiPainter : IDisposable
{
    private readonly Dictionary<EngineTexture, Upload> uploads = new();
    private readonly List<EngineTexture> gone = new();
    private byte[] staging = Array.Empty<byte>();
    private UiSystem? attached;
    private bool scissorOn;
    private Rect scissor;

    public RaylibUiPainter(RaylibFontMetrics? metrics = null)
    {
        Metrics = metrics ?? new RaylibFontMetrics();
    }

    /// <summary>The metrics the UI must lay text out with (put them in <see cref="UiSystem.FontMetrics"/>).</summary>
    public RaylibFontMetrics Metrics { get; }

    /// <summary>Textures on the graphics card for the UI.</summary>
    public int UploadedTextureCount => uploads.Count;

    /// <summary>Points the engine's UI at this painter's font metrics.</summary>
    public void Attach(GameEngine engine)
    {
        attached = engine.GetOrAddSystem<UiSystem>();
        attached.FontMetrics = Metrics;
    }

    /// <summary>Paints the UI of the engine given to <see cref="Attach"/>.</summary>
    public void Paint()
    {
        if (attached is not null)
        {
            Paint(attached.DrawList);
        }
    }

    public void Paint(UiDrawList list)
    {
        ReleaseDestroyedTextures();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        scissorOn = false;
        var vertices = list.Vertices;
        foreach (ref readonly var command in list.Commands)
        {
            SetClip(command.HasClip, command.Clip);
            if (command.Type == UiDrawCommand.Kind.Text)
            {
                PaintText(command);
            }
            else
            {
                PaintTriangles(command.Texture, vertices.Slice(command.FirstVertex, command.VertexCount));
            }
        }
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var upload in uploads.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(upload.Texture);
        }
        uploads.Clear();
    }

    private void PaintTriangles(EngineTexture? texture, ReadOnlySpan<UiVertex> vertices)
    {
        var id = texture is null ? Rlgl.GetTextureIdDefault() : TextureFor(texture).Id;
        var start = 0;
        // Each triangle goes out as a quad with its last corner repeated: rlgl batches textured quads
        // reliably, while switching textures inside triangle batches pads and loses vertices.
        while (start + 2 < vertices.Length)
        {
            var count = Math.Min(vertices.Length - start, 3 * 512);
            count -= count % 3;
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            // A change of draw mode resets rlgl's texture to the default, so the texture goes after Begin.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            for (var i = start; i < start + count; i += 3)
            {
                Emit(vertices[i], texture is not null);
                Emit(vertices[i + 1], texture is not null);
                Emit(vertices[i + 2], texture is not null);
                Emit(vertices[i + 2], texture is not null);
            }
            Rlgl.End();
            start += count;
        }
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UiVertex v, bool textured)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(textured ? v.Uv.X : 0f, textured ? v.Uv.Y : 0f);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void PaintText(in UiDrawCommand command)
    {
        var size = Metrics.DrawnSize(command.FontSize);
        var color = ToRaylib(command.Color);
        var font = Metrics.Font;
        var turned = MathF.Abs(command.Rotation) > 0.01f;
        // Whole pixels keep the point-filtered letters sharp.
        var origin = turned ? command.Position : new Vector2(MathF.Round(command.Position.X), MathF.Round(command.Position.Y));
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Rotatef(command.Rotation, 0f, 0f, 1f);
            origin = Vector2.Zero;
        }
        var x = 0f;
        foreach (var character in command.TextSpan)
        {
            if (character != ' ')
            {
                Raylib_cs.Raylib.DrawTextCodepoint(font, character, new Vector2(origin.X + x, origin.Y), size, color);
            }
            x += Metrics.Advance(character, size);
        }
        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    private void SetClip(bool on, Rect rect)
    {
        if (on == scissorOn && (!on || rect == scissor))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (scissorOn)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
        scissorOn = on;
        scissor = rect;
        if (on)
        {
            Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        }
    }

    private RlTexture TextureFor(EngineTexture texture)
    {
        if (uploads.TryGetValue(texture, out var upload) && upload.Version == texture.Version)
        {
            return upload.Texture;
        }
        var width = texture.Width;
        var height = texture.Height;
        var needed = width * height * 4;
        if (staging.Length < needed)
        {
            staging = new byte[needed];
        }
        MemoryMarshal.AsBytes(texture.Pixels).CopyTo(staging);
        fixed (byte* data = staging)
        {
            if (upload.Texture.Id != 0 && upload.Texture.Width == width && upload.Texture.Height == height)
            {
                Raylib_cs.Raylib.UpdateTexture(upload.Texture, data);
            }
            else
            {
                if (upload.Texture.Id != 0)
                {
                    Raylib_cs.Raylib.UnloadTexture(upload.Texture);
                }
                var image = new Raylib_cs.Image
                {
                    Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                upload.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(upload.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(upload.Texture, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        upload.Version = texture.Version;
        uploads[texture] = upload;
        return upload.Texture;
    }

    private void ReleaseDestroyedTextures()
    {
        gone.Clear();
        foreach (var texture in uploads.Keys)
        {
            if (texture.IsDestroyed)
            {
                gone.Add(texture);
            }
        }
        foreach (var texture in gone)
        {
            Raylib_cs.Raylib.UnloadTexture(uploads[texture].Texture);
            uploads.Remove(texture);
        }
    }

    private static RlColor ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private struct Upload
    {
        public RlTexture Texture;
        public int Version;
    }
}
