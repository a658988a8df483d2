using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>Short fights in the real training yard (<see cref="TrainingYardFixture"/>).</summary>
public sealed class TrainingYardFightTests : GameTestBase
{
    public TrainingYardFightTests() => GameLayers.Apply();

    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    private MyStaticGameObjects OpenYard(string hero) => TrainingYardFixture.Open(Engine, hero, () => Step());

    private static MyMonsterNavMeshAgent[] InPlay() =>
        GameObject.FindAll<MyMonsterNavMeshAgent>().Where(m => m.isActive && !m.isDead).ToArray();

    /// <summary>Sends the companions away and steps until the pen has a monster in play.</summary>
    private MyMonsterNavMeshAgent FirstMonsterFacingTheHeroAlone(MyStaticGameObjects hub)
    {
        foreach (var companion in hub.companions)
        {
            companion!.SetActive(false);
        }
        MyMonsterNavMeshAgent? mark = null;
        for (var frame = 0; frame < 600 && mark == null; frame++)
        {
            Step();
            mark = InPlay().FirstOrDefault();
        }
        Assert.NotNull(mark);
        return mark;
    }

    /// <summary>Steps until a monster of the pen dies or the time runs out; the first that died, if any.</summary>
    private MyMonsterNavMeshAgent? FightUntilAKill(float seconds, Action? eachFrame = null)
    {
        for (var frame = 0; frame < seconds * 60f; frame++)
        {
            eachFrame?.Invoke();
            Step();
            if (GameObject.FindAll<MyMonsterNavMeshAgent>().FirstOrDefault(m => m.isDead) is { } fallen)
            {
                return fallen;
            }
        }
        return null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_member_struck_down_mid_swing_lies_with_the_swing_over_and_stands_up_able_to_board(int member)
    {
        var hub = OpenYard("Thunder");
        var struck = hub.companionAndPlayerStats[member]!;
        struck.TurnOnWeaponAttack();
        struck.TakesDamage(struck.hp + struck.defensePoint + 1);
        // The swing's opening moment may still come as the fall begins; its closing one never does.
        struck.TurnOnWeaponAttack();
        for (var frame = 0; frame < 60; frame++)
        {
            Step();
        }

        Assert.Equal(0, struck.hp);
        Assert.False(struck.IsWeaponAttacking(), $"{struck.Name} lies with its swing's window open");
        // Stood up again by a revive potion it is not mid-blow, which the ferry would hold the party back for.
        struck.GiveHealth(50);
        Step();
        Assert.False(struck.IsWeaponAttacking(), $"{struck.Name} stands up mid-blow");
    }

    [Fact]
    public void The_companions_kill_what_the_pen_sends_while_the_hero_stands_by()
    {
        var hub = OpenYard("Knowing");

        var fallen = FightUntilAKill(40f);

        Assert.NotNull(fallen);
        Assert.Equal(0, MyStaticGameObjects.playerKillCount);
        // A companion's kill still gives the whole party its experience.
        Assert.All(hub.companionAndPlayerStats, member => Assert.True(member!.exp > 0 || member.level > 1, $"{member.displayName} gained nothing"));
    }

    [Theory]
    [InlineData("Thunder")]
    [InlineData("Knowing")]
    public void A_fallen_hero_is_healed_back_onto_his_feet_by_the_healer_companion(string name)
    {
        var hub = OpenYard(name);
        GameObject.FindAll<TrainingYardDirector>().Single().penStart = null;
        var hero = hub.player!.GetComponent<MyCharacterController>()!;
        Step(30);
        hero.hp = 0;
        Step(30);
        Assert.True(hero.isDead);

        // Five seconds lying down, then the healer's cast.
        for (var frame = 0; frame < 60 * 15 && hero.hp < 1; frame++)
        {
            Step();
        }
        Step(5);

        Assert.True(hero.hp > 0, "the healer never healed the fallen hero");
        Assert.False(hero.isDead);
    }

    [Theory]
    // Each of the fighters' blows, standing as close as a fight brings them and as far as a blow still reaches;
    // "combo" is three quick presses standing still, whose swings after the slash must land as well.
    [InlineData("Knowing", "slash", 1.0f)]
    [InlineData("Knowing", "slash", 1.7f)]
    [InlineData("Thunder", "slash", 1.0f)]
    [InlineData("Thunder", "slash", 1.4f)]
    [InlineData("Thunder", "slash", 1.7f)]
    [InlineData("Knowing", "combo", 1.4f)]
    [InlineData("Thunder", "combo", 1.4f)]
    [InlineData("Knowing", "spin", 1.4f)]
    [InlineData("Knowing", "counter spin", 1.4f)]
    [InlineData("Thunder", "spin", 1.4f)]
    [InlineData("Thunder", "vertical spin", 1.4f)]
    [InlineData("Thunder", "slam", 1.4f)]
    public void The_heros_own_blows_take_hp_off_a_pen_monster_standing_before_the_hero(string name, string blow, float apart)
    {
        var input = new ScriptedInput();
        Engine.InputSource = input;
        var keys = new GameObject("MyGamePadMapping").AddComponent<MyGamePadMapping>();
        var hub = OpenYard(name);
        var hero = hub.player!.GetComponent<MyCharacterController>()!;
        var mark = FirstMonsterFacingTheHeroAlone(hub);
        var key = keys.GetKeyboardKey(blow switch
        {
            "slash" or "combo" => MyGamePadMapping.ButtonMap.ATTACK1BUTTON,
            "spin" => MyGamePadMapping.ButtonMap.ATTACK2BUTTON,
            "slam" => MyGamePadMapping.ButtonMap.JUMPBUTTON,
            _ => MyGamePadMapping.ButtonMap.ATTACK3BUTTON,
        });
        var combo = blow == "combo";
        var full = mark.hp;
        var blows = 0;
        var wanted = combo ? 2 : 1;

        // Single blows a second apart for up to six seconds, or one combo; the hero held at the distance,
        // facing the monster.
        for (var frame = 0; frame < (combo ? 150 : 6 * 60) && blows < wanted; frame++)
        {
            var towards = mark.Transform.Position - hero.Transform.Position;
            towards.Y = 0f;
            if (towards.LengthSquared() > 1e-4f)
            {
                towards = Vector3.Normalize(towards);
                var at = mark.Transform.Position - (towards * apart);
                hero.Transform.Position = new Vector3(at.X, hero.Transform.Position.Y, at.Z);
                hero.Transform.Rotation = MathUtil.LookRotation(towards, Vector3.UnitY);
            }
            if (combo ? frame is 0 or 12 or 18 : frame % 60 == 0)
            {
                input.Tap(key);
            }
            var before = mark.hp;
            Step();
            blows += mark.hp < before ? 1 : 0;
        }

        Assert.True(blows >= wanted, $"{name}'s {blow} at {apart} m landed {blows} blows, leaving the monster at {mark.hp} of {full}");
        Assert.True(MyStaticGameObjects.attackHitTarget >= 1);
    }

    [Fact]
    public void An_arrow_loosed_where_the_archers_reticle_covers_a_pen_monster_hits_and_kills_it()
    {
        var hub = OpenYard("Acadia");
        var hero = hub.player!.GetComponent<MyCharacterController>()!;
        var bow = hero.GetComponent<MyBowController>()!;
        var reticle = hero.crosshair!.Transform;
        // The party stands back, so only the hero's arrows can kill.
        var mark = FirstMonsterFacingTheHeroAlone(hub);

        var shots = 0;
        var fallen = FightUntilAKill(12f, () =>
        {
            if (Time.FrameCount % 20 != 0 || mark.isDead)
            {
                return;
            }
            // The reticle's line passes a finger's breadth inside the monster's edge on the bow hand's side:
            // an arrow that left from beside that line would pass it by.
            var body = mark.GetComponent<CapsuleCollider>()!;
            var chest = mark.Transform.Position + new Vector3(0f, 1.1f, 0f);
            var from = reticle.Position;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, chest - from));
            if (Vector3.Dot(side, Vector3.Transform(Vector3.UnitX, hero.Transform.Rotation)) < 0f)
            {
                side = -side;
            }
            reticle.Rotation = MathUtil.LookRotation(chest + (side * (body.Radius - 0.04f)) - from, Vector3.UnitY);
            bow.Shoot();
            shots++;
        });

        Assert.Same(mark, fallen);
        Assert.True(MyStaticGameObjects.arrowsHitTarget >= 1);
        Assert.Equal(MyStaticGameObjects.arrowsFired, shots);
        Assert.Equal(1, MyStaticGameObjects.playerKillCount);
    }
}
