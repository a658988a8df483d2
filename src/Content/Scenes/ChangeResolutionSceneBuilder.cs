using System.Numerics;
using Brightmoor.Content.Services;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>Build scene 0: a camera, the profile, the scene loader with its panels and the house advertisement.</summary>
public static class ChangeResolutionSceneBuilder
{
    public static IReadOnlyList<GameObject> Build() =>
    [
        PlaceholderParts.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero, new Color(0f, 0f, 0f)),
        ProfileContent.Create(),
        LoadingScreenContent.Create(),
        HouseAdvertisementContent.Create(),
        .. Input.InputContent.Create(),
    ];
}
