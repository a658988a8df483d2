using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A stand-in survival arena: a camera, the sun, a sand floor ringed by stone pillars.</summary>
public static class SurvivalSceneBuilder
{
    private const int PillarCount = 8;
    private const float ArenaRadius = 18f;

    public static IReadOnlyList<GameObject> Build()
    {
        var sand = PlaceholderParts.Paint("Arena Sand", new Color(0.78f, 0.68f, 0.48f));
        var stone = PlaceholderParts.Paint("Arena Stone", new Color(0.55f, 0.54f, 0.5f));

        var ring = new GameObject("Arena Ring");
        for (var i = 0; i < PillarCount; i++)
        {
            var angle = i * (MathF.Tau / PillarCount);
            var pillar = PlaceholderParts.Part(PrimitiveType.Cylinder, $"Pillar {i + 1}", stone, ring.Transform,
                new Vector3(MathF.Sin(angle) * ArenaRadius, 2f, MathF.Cos(angle) * ArenaRadius), new Vector3(1.2f, 2f, 1.2f));
            pillar.Transform.LocalRotation = Quaternion.Identity;
        }

        return new[]
        {
            PlaceholderParts.Camera(new Vector3(0f, 14f, -24f), Vector3.Zero, new Color(0.7f, 0.75f, 0.85f)),
            PlaceholderParts.Sun(new Vector3(60f, -45f, 0f), 1.4f),
            PlaceholderParts.Ground(80f, sand),
            ring,
            StoreWindowsContent.Create(ItemTableContent.Build()),
            GameOverLeaderboard(),
        };
    }

    /// <summary>The game-over screen's leaderboard window, centred on the player and hidden until the run ends.</summary>
    private static GameObject GameOverLeaderboard()
    {
        var holder = new GameObject("GameOverLeaderboard");
        LeaderboardWindowContent.Create(holder.Transform, centerMyScore: true, titleScreen: null).SetActive(false);
        return holder;
    }
}
