using Brightmoor.Engine;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests;

/// <summary>Makes the profile object as the first scene holds it, and drives its sign-in.</summary>
public static class ProfileFixture
{
    public static MyCloudSaveServices Create(string name = "MyCloudSaveServices")
    {
        var gameObject = new GameObject(name);
        return gameObject.AddComponent<MyCloudSaveServices>();
    }

    /// <summary>Signs in and steps frames until the profile is loaded (at most a second of frames).</summary>
    public static void SignInAndLoad(GameEngine engine, MyCloudSaveServices profile)
    {
        profile.SignIn(false);
        for (var i = 0; i < 60 && !profile.finishedLoadingData; i++)
        {
            engine.Step(GameTestBase.Frame);
        }
        Assert.True(profile.finishedLoadingData, "the profile did not load within 60 frames of the sign-in");
    }
}
