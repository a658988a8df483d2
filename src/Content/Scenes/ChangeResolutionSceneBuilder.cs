using System.Numerics;
using Brightmoor.Content.Services;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Build scene 0: a camera, the graphics start-up, the audio manager and music player, the profile, the
/// achievement service, the scene loader with its panels, the house advertisement, the sprite table, the input service and the touch controls.
/// The sprite table is here so that the input service and the glyph picker have it from the first frame.
/// </summary>
public static class ChangeResolutionSceneBuilder
{
    public static IReadOnlyList<GameObject> Build() =>
    [
        PlaceholderParts.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero, new Color(0f, 0f, 0f)),
        ChangeResolution(),
        // The music player first: the loader cross-fades to its loading music as it starts.
        .. Audio.AudioContent.SceneObjects(),
        ProfileContent.Create(),
        AchievementServicesContent.Create(),
        LoadingScreenContent.Create(),
        HouseAdvertisementContent.Create(),
        ImageBankContent.BuildPrefab(),
        .. Input.InputContent.Create(),
    ];

    private static GameObject ChangeResolution()
    {
        var gameObject = new GameObject("MyChangeResolution");
        gameObject.AddComponent<MyChangeResolution>();
        return gameObject;
    }
}
