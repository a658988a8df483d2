using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A stand-in story world: a camera, the sun, a field, a cottage and a few trees, and its navigation round them.</summary>
public static class StorySceneBuilder
{
    public static IReadOnlyList<GameObject> Build()
    {
        var grass = PlaceholderParts.Paint("Field", new Color(0.3f, 0.5f, 0.22f));
        var bark = PlaceholderParts.Paint("Bark", new Color(0.35f, 0.24f, 0.15f));
        var leaves = PlaceholderParts.Paint("Leaves", new Color(0.16f, 0.38f, 0.14f));
        var walls = PlaceholderParts.Paint("Cottage Walls", new Color(0.86f, 0.82f, 0.72f));
        var roof = PlaceholderParts.Paint("Thatch", new Color(0.62f, 0.48f, 0.26f));

        var cottage = new GameObject("Cottage");
        cottage.Transform.Position = new Vector3(-6f, 0f, 10f);
        PlaceholderParts.Part(PrimitiveType.Cube, "Walls", walls, cottage.Transform, new Vector3(0f, 1.5f, 0f), new Vector3(5f, 3f, 4f))
            .AddComponent<BoxCollider>();
        PlaceholderParts.Part(PrimitiveType.Cone, "Roof", roof, cottage.Transform, new Vector3(0f, 3.75f, 0f), new Vector3(7f, 1.5f, 6f));

        var trees = new GameObject("Trees");
        var spots = new[] { new Vector3(5f, 0f, 8f), new Vector3(9f, 0f, 14f), new Vector3(2f, 0f, 18f), new Vector3(-12f, 0f, 4f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var tree = new GameObject($"Tree {i + 1}");
            tree.Transform.SetParent(trees.Transform, false);
            tree.Transform.LocalPosition = spots[i];
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Trunk", bark, tree.Transform, new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1f, 0.4f))
                .AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            PlaceholderParts.Part(PrimitiveType.Cone, "Crown", leaves, tree.Transform, new Vector3(0f, 2f, 0f), new Vector3(3f, 4f, 3f));
        }

        return new[]
        {
            PlaceholderParts.Camera(new Vector3(0f, 6f, -10f), new Vector3(0f, 0f, 8f), new Color(0.6f, 0.78f, 0.95f)),
            PlaceholderParts.Sun(new Vector3(50f, 20f, 0f), 1.6f),
            PlaceholderParts.Ground(200f, grass),
            cottage,
            trees,
            SceneNavigation.Bake("Story world", new[] { cottage, trees }, new Vector2(-100f, -100f), new Vector2(100f, 100f)),
        };
    }
}
