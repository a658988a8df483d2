using System.Numerics;
using Brightmoor.Engine.Diagnostics;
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
/// Quads are gathered into one vertex buffer and drawn in one call for each run of systems that share a
/// texture and a blend mode, not one quad at a time.
/// One instance per window; <see cref="Dispose"/> it while the window is still open.
/// </summary>
public sealed class RaylibParticlePainter : IDisposable
{
    // Quads per vertex buffer: four corners each keeps the indices within 16 bits.
    private const int QuadsPerBatch = 8192;

    private const int SpotSize = 64;

    private readonly float[] positions = new float[QuadsPerBatch * 4 * 3];
    private readonly float[] texCoords = new float[QuadsPerBatch * 4 * 2];
    private readonly byte[] colors = new byte[QuadsPerBatch * 4 * 4];
    private Raylib_cs.Mesh batch;
    private Raylib_cs.Material batchMaterial;
    private Raylib_cs.Shader batchShader;
    private bool batchTried;
    private bool batchReady;
    private int pending;
    private uint pendingTexture;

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

    /// <summary>Vertex buffers drawn by the last <see cref="Draw"/>.</summary>
    public int LastBatchCount { get; private set; }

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
        LastBatchCount = 0;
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
        EnsureBatch();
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
            var texture = TextureFor(material);
            if (wanted != blend || texture != pendingTexture)
            {
                Flush();
            }
            if (wanted != blend)
            {
                // Changing the blend mode flushes the batch first, so earlier systems keep theirs.
                Rlgl.SetBlendMode(wanted);
                blend = wanted;
            }
            pendingTexture = texture;
            var tint = material is null || material.IsDestroyed ? Color.White : material.Color;
            DrawSystem(system, texture, tint, cameraPosition, cameraRight, cameraUp);
        }
        Flush();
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
        if (!batchReady)
        {
            DrawImmediate(particles, mode, lengthScale, texture, tint, cameraPosition, cameraRight, cameraUp);
            return;
        }
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            if (particle.Size <= 0f)
            {
                continue;
            }
            if (pending == QuadsPerBatch)
            {
                Flush();
            }
            ParticleQuads.GetCorners(particle, mode, lengthScale, cameraPosition, cameraRight, cameraUp, quad);
            var (r, g, b, a) = (particle.Color * tint).ToBytes();
            var vertex = pending * 4;
            Corner(vertex, quad[0], 0f, 1f, r, g, b, a);
            Corner(vertex + 1, quad[1], 1f, 1f, r, g, b, a);
            Corner(vertex + 2, quad[2], 1f, 0f, r, g, b, a);
            Corner(vertex + 3, quad[3], 0f, 0f, r, g, b, a);
            pending++;
            LastQuadCount++;
        }
    }

    private void Corner(int vertex, Vector3 position, float u, float v, byte r, byte g, byte b, byte a)
    {
        positions[vertex * 3] = position.X;
        positions[(vertex * 3) + 1] = position.Y;
        positions[(vertex * 3) + 2] = MirrorZ ? -position.Z : position.Z;
        texCoords[vertex * 2] = u;
        texCoords[(vertex * 2) + 1] = v;
        colors[vertex * 4] = r;
        colors[(vertex * 4) + 1] = g;
        colors[(vertex * 4) + 2] = b;
        colors[(vertex * 4) + 3] = a;
    }

    /// <summary>Sends the gathered quads to the GPU in one buffer update and one draw.</summary>
    private unsafe void Flush()
    {
        if (pending == 0 || !batchReady)
        {
            pending = 0;
            return;
        }
        var vertices = pending * 4;
        Raylib_cs.Raylib.UpdateMeshBuffer(batch, 0, new ReadOnlySpan<float>(positions, 0, vertices * 3), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(batch, 1, new ReadOnlySpan<float>(texCoords, 0, vertices * 2), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(batch, 3, new ReadOnlySpan<byte>(colors, 0, vertices * 4), 0);
        var part = batch;
        part.VertexCount = vertices;
        part.TriangleCount = pending * 2;
        batchMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new RaylibTexture { Id = pendingTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.DrawMesh(part, batchMaterial, Matrix4x4.Identity);
        LastBatchCount++;
        pending = 0;
    }

    /// <summary>The fallback when the batch shader cannot be had: rlgl's immediate quads.</summary>
    private void DrawImmediate(ReadOnlySpan<Particle> particles, ParticleRenderMode mode, float lengthScale, uint texture, Color tint,
        Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        Span<Vector3> quad = corners;
        Rlgl.SetTexture(texture);
        Rlgl.CheckRenderBatchLimit(particles.Length * 4);
        Rlgl.Begin(0x0007);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            if (particle.Size <= 0f)
            {
                continue;
            }
            ParticleQuads.GetCorners(particle, mode, lengthScale, cameraPosition, cameraRight, cameraUp, quad);
            var (r, g, b, a) = (particle.Color * tint).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            for (var k = 0; k < 4; k++)
            {
                Rlgl.TexCoord2f(k is 1 or 2 ? 1f : 0f, k < 2 ? 1f : 0f);
                Rlgl.Vertex3f(quad[k].X, quad[k].Y, MirrorZ ? -quad[k].Z : quad[k].Z);
            }
            LastQuadCount++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void EnsureBatch()
    {
        if (batchTried)
        {
            return;
        }
        batchTried = true;
        batchShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertexSource, ShaderSources.ParticleFragmentSource);
        if (batchShader.Id == 0 || batchShader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The particle shader did not compile (see the raylib lines above); particles are drawn one quad at a time.");
            return;
        }
        // DrawMesh fills in the view and projection the renderer set for the camera.
        batchShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(batchShader, "mvp");
        batchShader.Locs[(int)ShaderLocationIndex.MatrixModel] = -1;
        batchShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        batchShader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib_cs.Raylib.GetShaderLocation(batchShader, "texture0");
        batch = new Raylib_cs.Mesh(QuadsPerBatch * 4, QuadsPerBatch * 2);
        batch.AllocVertices();
        batch.AllocTexCoords();
        batch.AllocColors();
        batch.AllocIndices();
        var indices = new Span<ushort>(batch.Indices, QuadsPerBatch * 6);
        for (var q = 0; q < QuadsPerBatch; q++)
        {
            var v = (ushort)(q * 4);
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }
        Raylib_cs.Raylib.UploadMesh(ref batch, true);
        batchMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        batchMaterial.Shader = batchShader;
        batchReady = true;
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

    public unsafe void Dispose()
    {
        if (batchReady)
        {
            Raylib_cs.Raylib.UnloadMesh(batch);
            Raylib_cs.Raylib.UnloadShader(batchShader);
            Raylib_cs.Raylib.MemFree(batchMaterial.Maps);
            batchReady = false;
        }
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
