/*
 * Builds small scenes by hand and checks what camera, trail, light and shadow components do with
 * the quality level, the device and their owner. A test sets static state and public fields first,
 * lets Step run start-up and frame code, then reads components back. Quality level, device type,
 * render settings and the blob shadow flag are static, so they must be in place before the objects
 * that read them get their first frame. Sixty steps make one second, which is where the frame
 * counts and the expected positions come from.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The camera set-up per quality level and device, the follow camera, the weapon trail's sizes and ribbon, weapon lights and state hashes.</summary>
public sealed class CameraAndEffectsTests : CombatTestBase
{
    /// <summary>
    /// Quality level and render settings outlive a test's objects, so a level of 1 or a fog of 0.5
    /// left here would reach the next test.
    /// </summary>
    public override void Dispose()
    {
        QualitySettings.Reset();
        RenderSettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The two rows at level 4 differ only in the device: handheld thins the fog to 0.01 and
    /// removes the collider, while far clip and cull multiplier stay at 100 and 0.24. Those two
    /// follow the quality level alone.
    /// </summary>
    [Theory]
    // quality, handheld, fog after, collider kept, far clip, cull multiplier
    [InlineData(1, false, 0.01f, false, 85f, 0.285f)]
    [InlineData(4, false, 0.5f, true, 100f, 0.24f)]
    [InlineData(4, true, 0.01f, false, 100f, 0.24f)]
    public void TheCameraSetUpFollowsTheQualityLevelAndTheDevice(int quality, bool handheld, float fog, bool colliderKept, float farClip, float multiplier)
    {
        QualitySettings.SetQualityLevel(quality);
        DeviceInfo.DeviceType = handheld ? DeviceType.Handheld : DeviceType.Desktop;
        // Starting from 0.5 lets the desktop row at level 4 prove that the fog was left alone, and
        // the 0.01 rows that it was rewritten.
        RenderSettings.FogDensity = 0.5f;
        var loader = new GameObject("Loader").AddComponent<MyLoadingScreen>();
        Step();
        // The path is written after the loader's own first frame and before the camera settings
        // exist, so their start-up already finds this scene.
        loader.currentScenePath = MyLoadingScreen.GetScenePath(MyLoadingScreen.SceneIndex.SurviorScene);
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<SphereCollider>();
        var settings = cameraObject.AddComponent<MyCameraSettings>();
        Step();

        Assert.Equal(quality, MyCameraSettings.qualityLevel);
        Assert.Equal(fog, RenderSettings.FogDensity);
        Assert.Equal(colliderKept, cameraObject.GetComponent<SphereCollider>() != null);
        Assert.Equal(farClip, camera.FarClipPlane);
        Assert.Equal(multiplier, settings.layerCullDistanceMultiplier);
        Assert.False(camera.UseOcclusionCulling);
    }

    /// <summary>
    /// The goal is the hero's place plus the offset, less the distance along the hero's forward:
    /// (0, 0, 10) + (0, 3, 0) - (0, 0, 6) = (0, 3, 4).
    /// </summary>
    [Fact]
    public void TheFollowCameraClosesOnItsPlaceBehindTheHeroAndStaysPutWhenNotFollowing()
    {
        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(0f, 0f, 10f);
        var rig = new GameObject("Camera").AddComponent<MyCameraControl>();
        rig.player = hero.Transform;
        rig.cameraDistance = 6f;
        rig.offset = new Vector3(0f, 3f, 0f);
        rig.damping = 1f;

        Step(30);
        var idle = rig.Transform.Position;
        rig.followPlayer = true;
        Step();
        var firstStep = rig.Transform.Position;
        // At a sixtieth of the gap per frame, the 5 m gap shrinks to about 0.0002 m after these
        // frames, well inside the 0.01 tolerance below.
        Step(600);

        Assert.Equal(Vector3.Zero, idle);
        // One frame closes a sixtieth of the gap to (0, 3, 4).
        Assert.Equal(new Vector3(0f, 3f, 4f) / 60f, firstStep, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0f, 3f, 4f), rig.Transform.Position, new Vector3Comparer(1e-2f));
        // A dot product above 0.999 allows under three degrees between the view direction and the
        // line to the hero's own position, without the offset.
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(hero.Transform.Position - rig.Transform.Position)) > 0.999f);
    }

    [Theory]
    // owner, handheld, expected granularity, sampling rate, frames kept
    [InlineData("hero", false, 50, 50f, 14)]
    [InlineData("hero", true, 40, 40f, 13)]
    [InlineData("monster", false, 50, 50f, 10)]
    [InlineData("monster", true, 40, 40f, 5)]
    [InlineData("boss", true, 40, 40f, 13)]
    [InlineData("none", false, 7, 30f, 3)]
    public void TheTrailIsSizedByItsOwnerAndTheDevice(string owner, bool handheld, int granularity, float rate, int length)
    {
        MyStaticGameObjects.InitMyStaticObjects();
        DeviceInfo.DeviceType = handheld ? DeviceType.Handheld : DeviceType.Desktop;
        var holder = new GameObject("Owner");
        if (owner == "hero")
        {
            // The disabled controller only has to be present: the trail must recognise its owner
            // by it even while it is switched off.
            holder.AddComponent<MyCharacterController>().Enabled = false;
        }
        else if (owner is "monster" or "boss")
        {
            holder.Layer = GameLayers.Monster;
            // A monster knows it is the boss by its tag when it starts.
            holder.Tag = owner == "boss" ? MyStaticGameObjects.bossString : holder.Tag;
            holder.AddComponent<MyMonsterNavMeshAgent>();
        }
        var blade = new GameObject("Blade");
        // Parenting comes before the trail is added, because the trail finds its owner above
        // itself in the hierarchy.
        blade.Transform.SetParent(holder.Transform, false);
        var trail = blade.AddComponent<MyWeaponTrail>();
        // These three values match no device size, so the row without an owner shows that they are
        // kept and the other rows that they are replaced.
        trail.granularity = 7;
        trail.samplingRate = 30f;
        trail.length = 3;

        Step();

        Assert.True(trail.Initialised);
        Assert.Equal((granularity, rate, length), (trail.granularity, trail.samplingRate, trail.length));
    }

    [Fact]
    public void AnActiveTrailDrawsARibbonOfItsLastSamplesThatFadesAwayOnceDeactivated()
    {
        var blade = new GameObject("Blade");
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(blade.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var trail = blade.AddComponent<MyWeaponTrail>();
        trail.tipTransform = tip.Transform;
        Step();

        trail.Activate();
        // Thirty frames are more than the 14 samples the trail may hold, so the oldest ones have
        // been dropped by the end of the swing.
        for (var i = 0; i < 30; i++)
        {
            blade.Transform.Rotation = MathUtil.FromEuler(0f, i * 6f, 0f);
            blade.Transform.Position = new Vector3(i * 0.05f, 0f, 0f);
            Step();
        }
        var held = trail.SampleCount;
        var mesh = trail.RibbonMesh!;
        // Count and alphas are copied out now, because deactivation empties this same mesh object.
        var vertices = mesh.VertexCount;
        // Colours run from the oldest pair of vertices to the newest, so the last entry is the
        // fresh end and index 1 lies in the first pair.
        var newestAlpha = mesh.Colors[^1].A;
        var oldestAlpha = mesh.Colors[1].A;
        trail.Deactivate();
        Step(30);

        Assert.Equal(14, held);
        // Fifty segments need 51 cross-sections of two vertices each, 102 in all, however many
        // samples are held.
        Assert.Equal((50 + 1) * 2, vertices);
        Assert.True(newestAlpha > 0.5f && oldestAlpha == 0f);
        Assert.Equal(0, trail.SampleCount);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void ATrailForgetsItsCameraWhenToldAndFindsTheMainOne()
    {
        var trail = new GameObject("Blade").AddComponent<MyWeaponTrail>();
        Step();
        var before = trail.CachedCamera;
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();

        trail.ResetCamera();

        // No frame runs after the reset, so the main camera is found within these calls and not by
        // a later update.
        Assert.Null(before);
        Assert.Same(camera, trail.CachedCamera);
    }

    [Theory]
    [InlineData(1, 50f)]
    [InlineData(3, 12f)]
    public void AWeaponLightTakesTheGamesRangeOnLowQualityLevels(int quality, float range)
    {
        QualitySettings.SetQualityLevel(quality);
        var lamp = new GameObject("Light");
        lamp.AddComponent<Light>().Range = 12f;
        var control = lamp.AddComponent<MyWeaponLightControl>();

        Step();

        Assert.Equal(range, control.light!.Range);
    }

    /// <summary>
    /// The hero climbs 1 m. With the fixed height the shadow keeps its 0.02 above the hero and ends
    /// at 1.02; with the dynamic height it ends 0.06 above, at 1.06.
    /// </summary>
    [Theory]
    [InlineData(true, 1.06f)]
    [InlineData(false, 1.02f)]
    public void OnLowQualityAHeroGetsABlobShadowThatKeepsToItsHeightOnASlope(bool dynamicHeight, float shadowHeight)
    {
        QualitySettings.SetQualityLevel(1);
        Brightmoor.Content.BlobShadowContent.Register();
        MyBlobShadow.dynamicHeight = dynamicHeight;
        var hero = MakeHero();
        var shadow = hero.myBlobShadow!;
        Assert.Same(hero.Transform, shadow.Parent);
        Assert.Equal(0.02f, shadow.Position.Y, 3);

        // Up the slope a metre and along it.
        hero.Transform.Position = new Vector3(2f, 1f, 3f);
        Step(30);

        Assert.Equal(shadowHeight, shadow.Position.Y, 3);
        Assert.Equal(2f, shadow.Position.X, 3);
    }

    [Fact]
    public void WithRealShadowsThereIsNoBlobShadow()
    {
        QualitySettings.SetQualityLevel(4);
        // The shadow content is registered here too, so the null result comes from the quality
        // level and not from a missing asset.
        Brightmoor.Content.BlobShadowContent.Register();

        Assert.Null(MakeHero().myBlobShadow);
    }

    [Fact]
    public void TheIdleHashIsTheOneTheAnimatorReportsInIdle()
    {
        var animator = new GameObject("Hero").AddComponent<Animator>();
        animator.RuntimeAnimatorController = HeroAnimator();

        Step();

        Assert.Equal(MyAnimationStates.idleState, animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, which only a constant
        /// can promise.
        /// </summary>
        public int GetHashCode(Vector3 value) => 0;
    }
}
