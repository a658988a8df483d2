using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A stand-in title scene: a camera, the sun, a meadow, a signpost and the game's name.</summary>
public static class TitleSceneBuilder
{
    public static IReadOnlyList<GameObject> Build()
    {
        var grass = PlaceholderParts.Paint("Meadow", new Color(0.35f, 0.55f, 0.25f));
        var wood = PlaceholderParts.Paint("Weathered Wood", new Color(0.45f, 0.32f, 0.2f));
        var board = PlaceholderParts.Paint("Sign Board", new Color(0.85f, 0.78f, 0.6f));

        var sign = new GameObject("Signpost");
        sign.Transform.Position = new Vector3(0f, 0f, 3f);
        PlaceholderParts.Part(PrimitiveType.Cylinder, "Post", wood, sign.Transform, new Vector3(0f, 1f, 0f), new Vector3(0.15f, 1f, 0.15f));
        PlaceholderParts.Part(PrimitiveType.Cube, "Board", board, sign.Transform, new Vector3(0f, 2.1f, -0.1f), new Vector3(2.4f, 0.8f, 0.1f));

        return new[]
        {
            PlaceholderParts.Camera(new Vector3(0f, 1.8f, -5f), new Vector3(0f, 1.6f, 3f), new Color(0.55f, 0.75f, 0.95f)),
            PlaceholderParts.Sun(new Vector3(45f, -30f, 0f)),
            PlaceholderParts.Ground(60f, grass),
            sign,
            TitleScreenContent.Create(),
            StoreWindowsContent.CreateWalletOnly(),
        };
    }
}
