/*
 * Carries the party by boat between the town and the arena. ToArena and ToIsland hold a flag for
 * the length of one conversation and hand over to Ferry, which checks the party, asks the question
 * and, on a yes, runs the matching Travel method. Both directions share Ride, which reseats the
 * party behind a faded screen, starts the boat through its animator and waits on the static
 * MyBoatController.reachedDestination before setting everyone ashore. Monster spawning goes off on
 * the way out and back on after the return.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>The two ferrymen: the question, and the ride across with the party seated in the boat.</summary>
public partial class MyVillagerController
{
    /// <summary>
    /// These must match the names of the bool parameters in the boat's animator, since Ride sets
    /// them by name.
    /// </summary>
    private const string ToArenaBool = "ToArena";
    private const string ToIslandBool = "ToIsland";

    /// <summary>True when all four have hit points and none is swinging a weapon.</summary>
    public bool AllPlayersAliveAndNotInBattle() => WhyNotReadyToTravel() is null;

    /// <summary>Why the party may not board: the first member down or mid-swing, or null when all may.</summary>
    private static string? WhyNotReadyToTravel()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            return "there is no party in play";
        }
        // The order fixes which reason is given when several members fail. A missing member also
        // blocks travel, so a party of three stays ashore.
        foreach (var member in new[] { hub.player, hub.companion1, hub.companion2, hub.companion3 })
        {
            var stats = member != null ? member.GetComponent<MyCharacterStats>() : null;
            if (stats == null)
            {
                return "a member of the party is missing";
            }
            if (stats.hp <= 0)
            {
                return $"{stats.displayName} is down";
            }
            if (stats.IsWeaponAttacking())
            {
                return $"{stats.displayName} is in the middle of a blow";
            }
        }
        return null;
    }

    /// <summary>
    /// The flag belongs to this villager, so a second use during the question or the ride ends
    /// after one frame instead of opening another conversation. Ferry returns after a refusal, a no
    /// and a landing alike, and the flag is cleared then.
    /// </summary>
    public IEnumerator ToArena()
    {
        if (headingToArena)
        {
            yield return null;
            yield break;
        }
        headingToArena = true;
        yield return Ferry("Are you traveling to the Arena?", TravelToArena);
        headingToArena = false;
        yield return null;
    }

    public IEnumerator ToIsland()
    {
        if (headingToIsland)
        {
            yield return null;
            yield break;
        }
        headingToIsland = true;
        yield return Ferry("Are you traveling to the Island?", TravelToIsland);
        headingToIsland = false;
        yield return null;
    }

    /// <summary>
    /// The party is checked before the question, so a party that may not board is never asked. The
    /// ride comes in as a delegate because its coroutine must be created only after a yes.
    /// </summary>
    private IEnumerator Ferry(string question, Func<IEnumerator> ride)
    {
        if (WhyNotReadyToTravel() is { } why)
        {
            Log.Info($"The ferry waits: {why}.");
            yield return Say("You can't travel when you are in a battle or your companion is incapacitatd.", false);
            yield break;
        }
        yield return Say(question, true);
        // Say leaves the answer in this static, and sets it to false itself when there is no
        // dialog box, so no ride starts without a real yes.
        if (MyDialogWindowManager.dialogAnswer)
        {
            // The freeze is static and spans the whole ride; it is lifted only when the ride's
            // coroutine has ended, with the party on land.
            MyCharacterController.frezeeMovement = true;
            yield return Scheduler.Run(ride());
            MyCharacterController.frezeeMovement = false;
        }
        // The caller's heading flag stays set through this second, so the use action cannot reopen
        // the question at once.
        yield return OneSecond;
    }

    public IEnumerator TravelToArena()
    {
        yield return Ride(ToArenaBool, arenaLocation1, arenaLocation2, arenaLocation3, arenaLocation4, outward: true);
    }

    public IEnumerator TravelToIsland()
    {
        yield return Ride(ToIslandBool, dockLocation1, dockLocation2, dockLocation3, dockLocation4, outward: false);
        // Undoes the switch that Ride turns off on the way out; it waits for the landing, so
        // nothing is enabled during the crossing.
        MySpawnPointProperties.SpawnMonsterEnable = true;
    }

    /// <summary>
    /// The order matters: fade out, agents off, seat the party, fade in, row, fade out, land,
    /// agents on. The four land arguments follow the party's order.
    /// </summary>
    private IEnumerator Ride(string boatBool, GameObject? land1, GameObject? land2, GameObject? land3, GameObject? land4, bool outward)
    {
        var hub = MyStaticGameObjects.instance;
        yield return MyStaticGameObjects.FadeOutScreen(overlay, 0.01f);
        if (outward)
        {
            MySpawnPointProperties.SpawnMonsterEnable = false;
        }
        // The party is read afresh from the hub for each ride, then kept in one array so that the
        // same members are seated and landed.
        player = hub?.player;
        companion1 = hub?.companion1;
        companion2 = hub?.companion2;
        companion3 = hub?.companion3;
        var party = new[] { player, companion1, companion2, companion3 };
        foreach (var member in party)
        {
            // Agents are off while positions are written directly and the boat carries the
            // members; otherwise navigation could move them against the boat.
            SetAgent(member, false);
        }
        foreach (var companion in new[] { companion1, companion2, companion3 })
        {
            var agent = companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null;
            if (agent != null)
            {
                agent.SetTarget(null);
                agent.IdleAnimation();
            }
        }
        if (outward && hub != null)
        {
            foreach (var group in new[] { hub.wolfieCaveSpawnPoint, hub.ForestRoadSpawnPoint, hub.moutainRoadSpawnPoint, hub.banditCampSpawnPoint, hub.arenaSpawnPoint })
            {
                DisableAllMonstersUnder(group);
            }
        }
        // Seats, landings and party share an index: companion2 is at index 2, sits at location3
        // and lands at land3, which is arenaLocation3 or dockLocation3. A missing seat leaves the
        // member's position alone but still attaches it to the boat.
        var seats = new[] { location1, location2, location3, location4 };
        for (var i = 0; i < party.Length; i++)
        {
            var member = party[i];
            if (member == null)
            {
                continue;
            }
            if (seats[i] != null)
            {
                member.Transform.Position = seats[i]!.Transform.Position;
            }
            if (boat != null)
            {
                member.Transform.SetParent(boat.Transform, true);
            }
        }
        yield return MyStaticGameObjects.FadeInScreen(overlay, false);

        var animator = boat != null ? boat.GetComponent<Animator>() : null;
        if (animator == null)
        {
            Log.Warning($"Villager '{npcName}' has no boat animator to row with; the ride waits for a boat that never comes.");
        }
        // A quit mid-crossing in an earlier run can leave the arrival set; this crossing has not arrived.
        MyBoatController.reachedDestination = false;
        animator?.SetBool(boatBool, true);
        Log.Info(outward ? "The boat leaves for the arena." : "The boat leaves for the town.");
        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => MyBoatController.reachedDestination);

        yield return MyStaticGameObjects.FadeOutScreen(overlay, 0.01f);
        var landings = new[] { land1, land2, land3, land4 };
        for (var i = 0; i < party.Length; i++)
        {
            var member = party[i];
            if (member == null)
            {
                continue;
            }
            if (landings[i] != null)
            {
                member.Transform.Position = landings[i]!.Transform.Position;
            }
            // The member leaves the boat before its agent comes back on, so navigation resumes
            // from the landing spot and not from the seat.
            member.Transform.SetParent(null, true);
            SetAgent(member, true);
        }
        yield return MyStaticGameObjects.FadeInScreen(overlay, false);
        Log.Info(outward ? "The party lands at the arena." : "The party lands in the town.");
        animator?.SetBool(boatBool, false);
        MyBoatController.reachedDestination = false;
        yield return null;
    }

    private static void SetAgent(GameObject? member, bool on)
    {
        var agent = member != null ? member.GetComponent<NavMeshAgent>() : null;
        if (agent != null)
        {
            agent.Enabled = on;
        }
    }

    private static void DisableAllMonstersUnder(GameObject? group)
    {
        if (group == null)
        {
            return;
        }
        // Looks at direct children only, over a copy of the list, so that changes made while
        // disabling cannot upset the loop.
        foreach (var child in group.Transform.Children.ToArray())
        {
            child.GetComponent<MySpawnPointProperties>()?.DisableAllMonsters();
        }
    }
}
