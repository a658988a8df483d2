/*
 * Checks how a mesh chooses a lower detail by distance, and that the link survives a trip through
 * a document. Meshes form a chain through LowDetail, with LowDetailDistance saying where the next
 * one takes over, and ForSquaredDistance walks that chain from the mesh it is called on. The
 * argument is a squared distance, while the thresholds are plain distances.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Rendering;

public sealed class MeshDetailTests : EngineTestBase
{
    /// <summary>
    /// One triangle gives the mesh geometry; without it the walk would pass it over as a lower
    /// detail.
    /// </summary>
    private static Mesh Named(string name) => new(name) { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };

    [Theory]
    [InlineData(0f, "Full")]
    [InlineData(19.9f, "Full")]
    [InlineData(20f, "Half")]
    [InlineData(59f, "Half")]
    [InlineData(60f, "Quarter")]
    [InlineData(5000f, "Quarter")]
    public void The_coarsest_detail_whose_distance_is_reached_is_drawn(float distance, string expected)
    {
        var full = Named("Full");
        var half = Named("Half");
        full.LowDetail = half;
        full.LowDetailDistance = 20f;
        half.LowDetail = Named("Quarter");
        half.LowDetailDistance = 60f;

        // At 60 the argument is 3600, which reaches full's 20 (400) and then half's 60 (3600), so
        // the walk ends at Quarter; 19.9 gives about 396 and stays at Full.
        Assert.Equal(expected, full.ForSquaredDistance(distance * distance).Name);
    }

    [Fact]
    public void A_missing_destroyed_or_empty_lower_detail_keeps_the_mesh_and_a_loop_ends()
    {
        var plain = Named("Plain");
        Assert.Same(plain, plain.ForSquaredDistance(float.MaxValue));

        var empty = new Mesh("Empty");
        plain.LowDetail = empty;
        plain.LowDetailDistance = 1f;
        // Distance 10 is well past the threshold of 1, so only the lack of geometry can keep
        // Plain.
        Assert.Same(plain, plain.ForSquaredDistance(100f));

        var gone = Named("Gone");
        gone.DestroyNow();
        plain.LowDetail = gone;
        Assert.Same(plain, plain.ForSquaredDistance(100f));

        // Two meshes naming each other: the walk stops rather than hanging the frame.
        var other = Named("Other");
        plain.LowDetail = other;
        other.LowDetail = plain;
        other.LowDetailDistance = 1f;
        Assert.Contains(plain.ForSquaredDistance(100f).Name, new[] { "Plain", "Other" });
    }

    [Fact]
    public void A_mesh_read_back_from_a_document_keeps_its_lower_detail()
    {
        var full = Named("Full");
        var half = Named("Half");
        // Half gets a shape of its own, so matching vertices after reading cannot have come from
        // Full.
        half.Vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitY];
        full.LowDetail = half;
        full.LowDetailDistance = 25f;

        var document = SerializedDocument.Parse(new DocumentBuilder().AddAsset(full).ToJson(), "figures.bundle")!;
        var read = document.LoadAsset<Mesh>("Full")!;

        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN") || line.Contains("ERROR"));
        Assert.NotSame(full, read);
        Assert.Equal(25f, read.LowDetailDistance);
        Assert.Equal("Half", read.LowDetail!.Name);
        Assert.Equal(half.Vertices, read.LowDetail.Vertices);
        Assert.Same(read.LowDetail, read.ForSquaredDistance(30f * 30f));
    }
}
