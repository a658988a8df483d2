/*
 * Checks which static renderers the batcher merges into shared chunks and how those chunks follow
 * later changes to the scene. Each test places cubes through a common helper, calls Update on the
 * engine's render world, and then reads the chunk count, the visible chunks or the merged state of
 * a renderer. Scene changes show in the batcher only after another Update, so every change is
 * followed by one before the next check. The engine, batcher and two materials are made afresh for
 * each test.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

public sealed class StaticBatcherTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the engine exists before the materials look
    /// up their shader.
    /// </summary>
    private readonly GameEngine engine = new();
    private readonly StaticBatcher batcher = new();
    private readonly Material stone = new(Shader.Find("Standard"), "Stone");
    private readonly Material wood = new(Shader.Find("Standard"), "Wood");

    public void Dispose() => engine.Dispose();

    [Fact]
    public void MergesStaticMeshesPerMaterialAndRegionInWorldSpace()
    {
        // Only the parent is flagged static. The cubes below it are merged on the strength of that
        // flag, without one of their own.
        var town = new GameObject("Town") { IsStatic = true };
        Cube(town, stone, new Vector3(1f, 0f, 1f));
        Cube(town, stone, new Vector3(5f, 2f, 3f));
        Cube(town, wood, new Vector3(2f, 0f, 2f));
        // Another region of the world gets a chunk of its own.
        Cube(town, stone, new Vector3(StaticBatcher.RegionSize + 5f, 0f, 1f));
        // Same material and region as the merged cubes, but with no static parent, so it must stay
        // out of their chunk.
        var loose = Cube(null, stone, new Vector3(3f, 0f, 3f));

        batcher.Update(engine.RenderWorld);

        // Stone near the origin, wood near the origin, and stone one region further along x make
        // three.
        Assert.Equal(3, batcher.ChunkCount);
        Assert.False(batcher.IsMerged(loose));
        // Two chunks use stone. The near one is centred at x = 3, halfway between its cubes, while
        // the other lies beyond the region's edge.
        var near = batcher.Visible.Single(c => ReferenceEquals(c.Material, stone) && c.Parts[0].Bounds.Center.X < StaticBatcher.RegionSize);
        var (mesh, bounds) = Assert.Single(near.Parts);
        // Twice a single cube's count shows that both meshes went in whole and that the loose cube
        // did not.
        Assert.Equal(2 * Primitives.SharedMesh(PrimitiveType.Cube).VertexCount, mesh.VertexCount);
        // The two unit cubes at (1, 0, 1) and (5, 2, 3), as the world sees them.
        AssertClose(new Vector3(0.5f, -0.5f, 0.5f), bounds.Min);
        AssertClose(new Vector3(5.5f, 2.5f, 3.5f), bounds.Max);
    }

    /// <summary>
    /// Hiding every member at once must keep the built mesh, so that switching an area back on
    /// costs no rebuild.
    /// </summary>
    [Fact]
    public void AnAreaSwitchedOffHidesItsChunksAndBringsTheSameOnesBack()
    {
        var area = new GameObject("Area") { IsStatic = true };
        Cube(area, stone, new Vector3(1f, 0f, 1f));
        Cube(area, stone, new Vector3(3f, 0f, 1f));
        batcher.Update(engine.RenderWorld);
        // Kept by reference for comparison at the end; a rebuilt mesh with equal contents would
        // fail Assert.Same.
        var built = Assert.Single(batcher.Visible).Parts[0].Mesh;

        area.SetActive(false);
        batcher.Update(engine.RenderWorld);
        Assert.Empty(batcher.Visible);

        area.SetActive(true);
        batcher.Update(engine.RenderWorld);
        Assert.Same(built, Assert.Single(batcher.Visible).Parts[0].Mesh);
        Assert.False(built.IsDestroyed);
    }

    /// <summary>
    /// When only some members vanish the merged mesh no longer matches the scene, so it is replaced
    /// by a new one instead of being hidden.
    /// </summary>
    [Fact]
    public void AMemberSwitchedOffRebuildsItsChunkWithoutIt()
    {
        var area = new GameObject("Area") { IsStatic = true };
        Cube(area, stone, new Vector3(1f, 0f, 1f));
        var gone = Cube(area, stone, new Vector3(3f, 0f, 1f));
        batcher.Update(engine.RenderWorld);
        var before = Assert.Single(batcher.Visible).Parts[0].Mesh;

        gone.GameObject.SetActive(false);
        batcher.Update(engine.RenderWorld);

        var after = Assert.Single(batcher.Visible).Parts[0].Mesh;
        // The batcher owns the meshes it builds and must destroy the one it replaces.
        Assert.True(before.IsDestroyed);
        // One cube's worth of vertices is left out of the two merged before.
        Assert.Equal(Primitives.SharedMesh(PrimitiveType.Cube).VertexCount, after.VertexCount);
        Assert.False(batcher.IsMerged(gone));
    }

    /// <summary>
    /// Each case pairs a description, used as the failure message, with a change that makes an
    /// otherwise mergeable cube unfit. The change is applied before the first Update, so the
    /// batcher never sees the cube in its fit state.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> LeftAlone => new()
    {
        { "a blended surface", renderer => renderer.SharedMaterials = new[] { Blended() } },
        { "a blended second surface", renderer => renderer.SharedMaterials = new[] { new Material(Shader.Find("Standard")), Blended() } },
        { "a mesh too big to gain from merging", renderer => renderer.GetComponent<MeshFilter>()!.Mesh = Big() },
        { "an object not marked static", renderer => renderer.Transform.Parent!.GameObject.IsStatic = false },
        { "a mesh with a coarser version for the distance", renderer => renderer.GetComponent<MeshFilter>()!.Mesh = WithLowDetail() },
    };

    private static Mesh WithLowDetail()
    {
        var mesh = Primitives.Create(PrimitiveType.Cube);
        // Having a coarser mesh is what rules this one out; the cube itself would merge.
        mesh.LowDetail = Primitives.Create(PrimitiveType.Quad);
        mesh.LowDetailDistance = 30f;
        return mesh;
    }

    /// <summary>
    /// Starts from a static stone cube, which the other tests show is merged, so the applied change
    /// alone accounts for the refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftAlone))]
    public void SomeRenderersAreLeftToBeDrawnOnTheirOwn(string what, Action<MeshRenderer> change)
    {
        var area = new GameObject("Area") { IsStatic = true };
        var renderer = Cube(area, stone, Vector3.Zero);
        change(renderer);

        batcher.Update(engine.RenderWorld);

        Assert.False(batcher.IsMerged(renderer), what);
        Assert.Empty(batcher.Visible);
    }

    private static Material Blended()
    {
        var glass = new Material(Shader.Find("Standard"), "Glass");
        // The render mode must be set here because a new Standard material is merged like any
        // other, as stone and wood are.
        MaterialRenderState.Apply(glass, MaterialRenderMode.Fade);
        return glass;
    }

    private static Mesh Big()
    {
        var mesh = Primitives.Plane(10f, 130);
        // Guards the case itself: if the limit were raised above this plane's vertex count, the
        // test would no longer exercise an oversized mesh.
        Assert.True(mesh.VertexCount > StaticBatcher.MaxSourceVertices);
        return mesh;
    }

    private static MeshRenderer Cube(GameObject? parent, Material material, Vector3 position)
    {
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        if (parent is not null)
        {
            cube.Transform.SetParent(parent.Transform, false);
        }
        // Set after parenting, and in world space, so the position asked for holds wherever the
        // parent stands. SetParent with false keeps the local pose instead.
        cube.Transform.Position = position;
        var renderer = cube.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Compares by distance because positions that went through matrix arithmetic may differ from
    /// the expected ones in the last digits.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
