using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>Build scene 0, for now a camera only: the loader and its panels come later.</summary>
public static class ChangeResolutionSceneBuilder
{
    public static IReadOnlyList<GameObject> Build() => new[]
    {
        PlaceholderParts.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero, new Color(0f, 0f, 0f)),
    }.Concat(Audio.AudioContent.SceneObjects()).ToArray();
}
