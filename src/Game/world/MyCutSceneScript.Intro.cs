using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the intro itself. Until it comes the party wakes where the intro would leave it,
// and the game is handed over as the intro's end does.
public partial class MyCutSceneScript
{
    private static readonly int SitParameter = Animator.StringToHash("Sit");

    private IEnumerator StartCutScene()
    {
        MyLoadingScreen.instance?.HideProgressBar();
        foreach (var animator in new[] { villager1Animator, villager2Animator, villager3Animator })
        {
            animator?.SetBool(SitParameter, true);
        }
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            yield break;
        }
        // The boss has gone with the cart; the two villagers stand where they end the intro.
        SetActive(cutSceneBoss, false);
        SetActive(cage, false);
        Place(villager4, villagerLocation, -85f);
        Place(villager5, villagerLocation2, -128f);
        if (hub.npc != null && !hub.npc.ActiveSelf)
        {
            hub.npc.SetActive(true);
        }
        yield return SwitchToPlayerCamera(hub);
        canSkip = false;
        yield return StartGame(hub);
        HandBack(hub);
    }

    private static void Place(GameObject? villager, GameObject? mark, float yaw)
    {
        if (villager == null)
        {
            return;
        }
        if (mark != null)
        {
            villager.Transform.Position = mark.Transform.Position;
        }
        villager.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        villager.SetActive(true);
    }

    // The end of the camera's flight: the hero's own camera takes over.
    private IEnumerator SwitchToPlayerCamera(MyStaticGameObjects hub)
    {
        var controller = hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        var heroCamera = controller != null ? controller.cameraObject : null;
        hub.camera = heroCamera;
        SetActive(hub.castleRoadTrees, true);
        yield return null;
        SetActive(hub.banditAreaTrees, true);
        yield return null;
        SetActive(hub.ocean, true);
        SetActive(cutSceneCamera, false);
        SetActive(heroCamera, true);
        controller?.FixPlayerRotation();
        foreach (var index in new[] { 1, 2, 3, 0 })
        {
            hub.companionAndPlayerStats[index]?.InitWeaponTrail();
        }
    }

    private IEnumerator StartGame(MyStaticGameObjects hub)
    {
        var pause = new WaitForSeconds(preLoadTime);
        yield return pause;

        var heroBody = hub.player != null ? hub.player.GetComponent<Rigidbody>() : null;
        if (heroBody != null)
        {
            heroBody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        foreach (var companion in hub.companions)
        {
            if (companion != null && companion.GetComponent<Rigidbody>() is { } body)
            {
                body.Constraints = RigidbodyConstraints.FreezeAll;
            }
        }
        Enable(hub.player?.GetComponent<NavMeshAgent>());
        Enable(hub.player?.GetComponent<MyCharacterController>());
        foreach (var companion in new[] { hub.companion3, hub.companion1, hub.companion2 })
        {
            Enable(companion?.GetComponent<NavMeshAgent>());
            Enable(companion?.GetComponent<MyCompanionNavMeshAgent>());
        }
        foreach (var member in new[] { hub.player, hub.companion3, hub.companion1, hub.companion2 })
        {
            if (member != null && member.GetComponent<Collider>() is { } collider)
            {
                collider.Enabled = true;
            }
        }
        if (hub.myObjetPool != null && !hub.myObjetPool.ActiveSelf)
        {
            hub.myObjetPool.SetActive(true);
        }
        if (hub.npc != null && !hub.npc.ActiveSelf)
        {
            hub.npc.SetActive(true);
        }
        SetActive(hub.spawn, true);
        yield return pause;

        SetActive(healthBarPanel, true);
        healthBarPanel?.GetComponent<MyCharacterPanelManager>()?.SetCharacters();
        yield return pause;

        SetActive(hub.itemPanel, true);
        yield return pause;

        if (cage != null)
        {
            cage.Transform.Position = new System.Numerics.Vector3(-196.5199f, 76.61113f, 83.67929f);
            var euler = cage.Transform.EulerAngles;
            cage.Transform.Rotation = MathUtil.FromEuler(euler.X, 0f, euler.Z);
            cage.SetActive(true);
        }
        yield return pause;

        SetActive(cutSceneSuccbus, false);
        SetActive(cutSceneDaggerGuy1, false);
        SetActive(cutSceneDaggerGuy2, false);
        MyMonsterNavMeshAgent.hasFinalSceneStarted = false;
        if (MyMonsterSpawner.MyMonsterSpawnerInstance != null)
        {
            MyMonsterSpawner.MyMonsterSpawnerInstance.hasGameEnded = false;
        }
        MyStaticGameObjects.gamestartTime = Time.Now;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
    }

    private static void Enable(Behaviour? behaviour)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = true;
        }
    }

    private void HandBack(MyStaticGameObjects hub)
    {
        hub.hasGameStarted = true;
        MyStaticGameObjects.UnlockCursor();
        hub.ShowButtonMap();
        hub.PauseGame(true);
        if (hub.myQuestManager != null)
        {
            hub.myQuestManager.Enabled = true;
        }
        SetActive(mainQuestPanel, true);
        hub.player?.GetComponent<MyCharacterController>()?.ShowCrosshair();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Samples the one Bézier curve whose control points are <paramref name="arrayToCurve"/>: the number of
    /// points times the rounded smoothness (at least 1) samples, the first and last exactly the end points.
    /// </summary>
    public static System.Numerics.Vector3[] MakeSmoothCurve(System.Numerics.Vector3[] arrayToCurve, float smoothness)
    {
        if (arrayToCurve is null || arrayToCurve.Length == 0)
        {
            return Array.Empty<System.Numerics.Vector3>();
        }
        smoothness = Math.Max(smoothness, 1f);
        var n = arrayToCurve.Length;
        var count = n * (int)MathF.Round(smoothness, MidpointRounding.ToEven);
        var curve = new System.Numerics.Vector3[count];
        var points = new System.Numerics.Vector3[n];
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0f : i / (float)(count - 1);
            Array.Copy(arrayToCurve, points, n);
            for (var j = n - 1; j > 0; j--)
            {
                for (var k = 0; k < j; k++)
                {
                    points[k] = (1f - t) * points[k] + t * points[k + 1];
                }
            }
            curve[i] = points[0];
        }
        return curve;
    }
}
