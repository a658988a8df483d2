using System.Numerics;
using Raylib_cs;
using EngineTexture = Brightmoor.Engine.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Draws the live particle systems as camera-facing quads for one camera. The 3D renderer calls
/// <see cref="Draw"/> once per camera, inside its 3D mode (view and projection already set), after its
/// transparent pass. Systems are drawn back to front by the distance of their object from the camera;
/// the particles of one system are not sorted among themselves (effects are mostly additive, and alpha
/// particles of one effect overlap softly). Depth is tested but not written, faces are not culled, and
/// the blending follows the system's material: additive for <see cref="MaterialRenderMode.Additive"/>,
/// alpha blending otherwise. The material's colour tints every particle; its main texture is used only
/// when <see cref="TextureResolver"/> turns it into a GPU texture, else a soft round spot made here is.
/// One instance per window; <see cref="Dispose"/> it while the window is still open.
/// </summary>
public sealed class RaylibParticlePainter : IDisposable
{
    // The quads primitive of the rlgl batch (GL_QUADS).
    private const int Quads = 0x0007;

    // Quads per begin/end, well inside one rlgl batch, so a big system flushes cleanly between chunks.
    private const int QuadsPerChunk = 1024;

    private const int SpotSize = 64;

    private RaylibTexture spot;
    private bool spotLoaded;
    private GameEngine? engine;
    private ParticleSystems? systems;
    private Entry[] order = new Entry[64];
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>
    /// Set when the renderer mirrors Z per vertex instead of in its matrices: each corner, worked out in
    /// engine space, then has its Z negated before it is handed to rlgl.
    /// </summary>
    public bool MirrorZ { get; set; }

    /// <summary>Turns a material's main texture into a loaded GPU texture id (0 when it has none); unset, every particle uses the round spot.</summary>
    public Func<EngineTexture, uint>? TextureResolver { get; set; }

    /// <summary>Quads drawn by the last <see cref="Draw"/>.</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>
    /// Draws the particles <paramref name="camera"/> sees (systems on layers in its culling mask).
    /// <paramref name="cameraPosition"/>, <paramref name="cameraRight"/> and <paramref name="cameraUp"/> are the
    /// camera's world position and unit right and up axes in engine space (left-handed, +Z forward), e.g.
    /// <c>camera.Transform.Position</c>, <c>camera.Transform.Right</c> and <c>camera.Transform.Up</c>.
    /// </summary>
    public void Draw(GameEngine engine, Camera camera, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(camera);
        LastQuadCount = 0;
        if (!ReferenceEquals(this.engine, engine))
        {
            this.engine = engine;
            systems = engine.GetOrAddSystem<ParticleSystems>();
        }
        var list = systems!.Systems;
        var count = Collect(list, camera.CullingMask, cameraPosition);
        if (count == 0)
        {
            return;
        }
        EnsureSpot();
        Array.Sort(order, 0, count);

        // Close whatever the renderer has batched so our state changes do not touch it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var blend = BlendMode.Alpha;
        Rlgl.SetBlendMode(blend);
        for (var i = 0; i < count; i++)
        {
            var system = list[order[i].Index];
            var material = system.Material;
            var wanted = MaterialRenderState.Of(material).Mode == MaterialRenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (wanted != blend)
            {
                // Changing the blend mode flushes the batch first, so earlier systems keep theirs.
                Rlgl.SetBlendMode(wanted);
                blend = wanted;
            }
            var tint = material is null || material.IsDestroyed ? Color.White : material.Color;
            DrawSystem(system, TextureFor(material), tint, cameraPosition, cameraRight, cameraUp);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private int Collect(IReadOnlyList<ParticleSystem> list, int cullingMask, Vector3 cameraPosition)
    {
        if (order.Length < list.Count)
        {
            order = new Entry[Math.Max(list.Count, order.Length * 2)];
        }
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var system = list[i];
            if (system.ParticleCount == 0 || (cullingMask & (1 << system.GameObject.Layer)) == 0)
            {
                continue;
            }
            order[count++] = new Entry(Vector3.DistanceSquared(system.Transform.Position, cameraPosition), i);
        }
        return count;
    }

    private uint TextureFor(Material? material)
    {
        if (TextureResolver is not null && material is { IsDestroyed: false, MainTexture: { } texture })
        {
            var id = TextureResolver(texture);
            if (id != 0)
            {
                return id;
            }
        }
        return spot.Id;
    }

    private void DrawSystem(ParticleSystem system, uint texture, Color tint, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        var particles = system.Particles;
        var mode = system.RenderMode;
        var lengthScale = system.LengthScale;
        Span<Vector3> quad = corners;
        Rlgl.SetTexture(texture);
        for (var start = 0; start < particles.Length; start += QuadsPerChunk)
        {
            var end = Math.Min(particles.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(Quads);
            for (var i = start; i < end; i++)
            {
                ref readonly var particle = ref particles[i];
                if (particle.Size <= 0f)
                {
                    continue;
                }
                ParticleQuads.GetCorners(particle, mode, lengthScale, cameraPosition, cameraRight, cameraUp, quad);
                var (r, g, b, a) = (particle.Color * tint).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Corner(quad[0], 0f, 1f);
                Corner(quad[1], 1f, 1f);
                Corner(quad[2], 1f, 0f);
                Corner(quad[3], 0f, 0f);
                LastQuadCount++;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void Corner(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, MirrorZ ? -position.Z : position.Z);
    }

    /// <summary>A white spot whose alpha falls off smoothly from the centre to the rim.</summary>
    private unsafe void EnsureSpot()
    {
        if (spotLoaded)
        {
            return;
        }
        var pixels = new byte[SpotSize * SpotSize * 4];
        var centre = (SpotSize - 1) * 0.5f;
        for (var y = 0; y < SpotSize; y++)
        {
            for (var x = 0; x < SpotSize; x++)
            {
                var dx = (x - centre) / centre;
                var dy = (y - centre) / centre;
                var fall = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                var alpha = fall * fall * (3f - (2f * fall));
                var at = ((y * SpotSize) + x) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                pixels[at + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = SpotSize,
                Height = SpotSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            spot = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(spot, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(spot, TextureWrap.Clamp);
        spotLoaded = true;
    }

    public void Dispose()
    {
        if (spotLoaded)
        {
            Raylib_cs.Raylib.UnloadTexture(spot);
            spotLoaded = false;
        }
    }

    /// <summary>A system to draw, farthest first.</summary>
    private readonly struct Entry : IComparable<Entry>
    {
        public readonly float DistanceSquared;
        public readonly int Index;

        public Entry(float distanceSquared, int index)
        {
            DistanceSquared = distanceSquared;
            Index = index;
        }

        public int CompareTo(Entry other) => other.DistanceSquared.CompareTo(DistanceSquared);
    }
}
