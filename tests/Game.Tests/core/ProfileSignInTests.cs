/*
 * Drives MyCloudSaveServices through sign-in, with settings deciding whether the local user is
 * refused. Two flags carry the answer: requestReturned is set on success and refusal alike, while
 * finishedLoadingData is set only once the data is in. The results appear as frames are stepped,
 * so each test's Step count is part of what it checks.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices.GameService;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.Core;

/// <summary>Sign-in through the embedded game service: its answer, its failure and the retry.</summary>
public sealed class ProfileSignInTests : GameTestBase
{
    [Fact]
    public void AFailedSignInAnswersWithoutLoadingAndARetryLoadsAndHidesTheErrorPanel()
    {
        AppSettings.Current.Set(SettingsKeys.ServicesSignInFails, "true");
        AppSettings.Current.Set(SettingsKeys.ServicesLocalUserName, "Ada");
        // Nothing hands this panel to the profile. It is found by its tag, so it must exist before
        // the refusal.
        var panel = new GameObject("ErrorMessagePanel") { Tag = MyCloudSaveServices.ErrorMessagePanelTag };
        var profile = ProfileFixture.Create();

        profile.SignIn(false);
        // One frame is enough for an answer; ten also give a load that should not have started
        // time to show.
        Step(10);

        Assert.True(profile.requestReturned);
        Assert.False(profile.finishedLoadingData);
        Assert.Equal(100, profile.gemAmount);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, CountLines("Sign-In Failed with error " + LocalGameUser.RefusedMessage));

        // The same profile tries again, so a refusal must not be remembered once the setting
        // changes.
        AppSettings.Current.Set(SettingsKeys.ServicesSignInFails, "false");
        ProfileFixture.SignInAndLoad(Engine, profile);

        Assert.False(panel.ActiveSelf);
        Assert.Same(panel, profile.errorMessagePanel);
        Assert.Equal(1, CountLines("Sign-In Successfully"));
        Assert.Equal(1, CountLines("Local User Details : LocalUser(id=local:Ada, name=Ada"));
    }

    [Fact]
    public void SignInAnswersInTheFrameAfterTheRequest()
    {
        var profile = ProfileFixture.Create();
        // SignIn is called from inside a frame here. The first Step makes the request and the
        // second brings the answer, whereas a call made between frames is answered by the next
        // Step.
        var caller = new GameObject("Title").AddComponent<SignInCaller>();
        caller.Profile = profile;

        Step();
        Assert.True(caller.Called);
        Assert.False(profile.requestReturned);
        Step();
        Assert.True(profile.requestReturned);
        Assert.True(PlatformServicesUser.IsAuthenticated);
    }

    [Fact]
    public void ALaterCopyOfTheProfileDestroysItselfAndTheFirstIsKeptAcrossLoads()
    {
        var first = ProfileFixture.Create();
        var second = ProfileFixture.Create("MyCloudSaveServices (copy)");
        Step();

        Assert.Same(first, MyCloudSaveServices.instance);
        // The variable still holds a reference; the engine's equality reports a destroyed object
        // as null, which a plain reference check would miss.
        Assert.True(second == null);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene?.Name);
    }

    private static IGameUser PlatformServicesUser => Brightmoor.Platform.NativeServices.PlatformServices.GameService.LocalUser!;

    private sealed class SignInCaller : Behaviour
    {
        public MyCloudSaveServices? Profile;
        public bool Called;

        protected override void Update()
        {
            // Without this guard the second frame would send another request and blur which one
            // was answered.
            if (!Called)
            {
                Called = true;
                Profile!.SignIn(false);
            }
        }
    }
}
