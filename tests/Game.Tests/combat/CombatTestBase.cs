using System.Globalization;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Services.CloudServices;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>
/// A play scene's bare bones for the fighters: the game's layers, a hub with its overlays, a controller on
/// the Xbox profile, and heroes made as the hero templates make them (a real animator with the hero's parameters).
/// </summary>
public abstract class CombatTestBase : GameTestBase
{
    // Buttons of the default controller profile.
    public const int PadA = 0;
    public const int PadB = 1;
    public const int PadX = 2;
    public const int PadY = 3;
    public const int PadLeftShoulder = 4;
    public const int PadBack = 6;
    public const int PadStart = 7;
    public const int PadDpadRight = 12;

    protected CombatTestBase()
    {
        GameLayers.Apply();
        Input = new InputFixture(Engine);
        Input.Devices.ConnectController(0, "Pad");
        Preferences.SetInt("CurrentInputType", (int)InputType.GAMECONTROLLER);
        Preferences.SetInt("CurrentControllerProfile", (int)ControllerProfile.XBOXONE);
        Pad = Input.CreateService();
        Hub = MakeHub();
        Step();
    }

    protected InputFixture Input { get; }

    protected MyGamePadMapping Pad { get; }

    protected MyStaticGameObjects Hub { get; }

    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    protected static MyStaticGameObjects MakeHub()
    {
        var hub = new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();
        hub.foundItemOverlay = Overlay("FoundItem");
        hub.menuPanel = Overlay("Menu");
        hub.dialogWindow = Overlay("Dialog");
        hub.buttonMap = Overlay("ButtonMap");
        hub.damageOverlay = new GameObject("DamageOverlay").AddComponent<Image>();
        hub.damageOverlay.Enabled = false;
        hub.pointLightEnabledLayerMask = new LayerMask(~(1 << GameLayers.Hidden));
        hub.pointLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
        return hub;
    }

    private static GameObject Overlay(string name)
    {
        var overlay = new GameObject(name);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A hero of the player's kind, started; on the "Player" layer with a body and capsule.</summary>
    protected MyCharacterController MakeHero(string name = "PlayerWarrior", bool healer = false, bool archer = false, Action<MyCharacterController>? setUp = null)
    {
        var hero = new GameObject(name) { Layer = GameLayers.Player, Tag = "Player" };
        var body = hero.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        hero.AddComponent<CapsuleCollider>();
        hero.AddComponent<Animator>().RuntimeAnimatorController = HeroAnimator();
        var controller = hero.AddComponent<MyCharacterController>();
        controller.isHealer = healer;
        controller.isArcher = archer;
        controller.speed = 4.5f;
        setUp?.Invoke(controller);
        controller.Init();
        Hub.player ??= hero;
        return controller;
    }

    /// <summary>A companion's stats, started at level 1 as a companion's start-up leaves it.</summary>
    protected static Member MakeMember(string name)
    {
        var gameObject = new GameObject(name) { Layer = GameLayers.Companions };
        var member = gameObject.AddComponent<Member>();
        member.Init();
        return member;
    }

    /// <summary>The hero's animator parameters, with the states the controller tests by name.</summary>
    protected static AnimatorController HeroAnimator()
    {
        var controller = new AnimatorController("Hero");
        foreach (var name in new[] { "Die", "Attack1", "Attack2", "InCombo", "RunForward", "RunForwardRight", "RunForwardLeft", "RunRight", "RunLeft", "RunBackward", "RunBackwardRight", "RunBackwardLeft" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }
        foreach (var name in new[] { "Attack1Toggle", "Attack2Toggle", "Attack3Toggle", "Attack4Toggle", "Combo1" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }
        var layer = controller.BaseLayer;
        layer.AddState("Idle", new AnimationClip("Idle") { IsLooping = true });
        layer.DefaultState = "Idle";
        return controller;
    }

    /// <summary>Presses or releases a controller button; the change is seen at the next step.</summary>
    protected void Button(int button, bool down) => Input.Devices.SetControllerButton(0, button, down);

    /// <summary>A press held for one frame, then released on the next.</summary>
    protected void Tap(int button)
    {
        Button(button, true);
        Step();
        Button(button, false);
        Step();
    }

    /// <summary>A profile loaded from an empty store, with the boost clock stopped at a given moment.</summary>
    protected MyCloudSaveServices MakeProfile(DateTime utcNow)
    {
        MyCloudSaveServices.Clock = new FixedClock(utcNow);
        var profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, profile);
        return profile;
    }

    protected static string Stamp(DateTime utc) => utc.ToString(MyCloudSaveServices.TimeStampFormat, CultureInfo.InvariantCulture);

    protected sealed class FixedClock(DateTime utcNow) : TimeProvider
    {
        public DateTime Now { get; set; } = utcNow;

        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
    }

    /// <summary>A party member whose start-up is the shared one, as a companion's wraps it.</summary>
    protected sealed class Member : MyCharacterStats
    {
        public override void Init()
        {
            if (!isInitialized)
            {
                InitAtLevelOne(null);
            }
        }
    }
}
