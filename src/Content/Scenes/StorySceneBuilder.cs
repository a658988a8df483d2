/*
 * Assembles the story scene's root objects and cross-wires them by assigning fields. Build goes in
 * order of dependence: the item table, the store, the world, then the hub made from those roots,
 * then the canvas made from the hub. Only then can villagers, boss gates, the intro and the
 * spawners be given references into the hub and canvas. StageCutScenes comes last, since it reads
 * nearly everything made before it and copies the intro's captives and pictures to the ending.
 */
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The story scene: the world of two islands (see <see cref="StoryWorldBuilder"/>), its store windows, the scene hub and its canvas.</summary>
public static class StorySceneBuilder
{
    /// <summary>The intro's and the ending's directors get the canvas's overlays and panels, and the ending the intro's cage and captives.</summary>
    private static void StageCutScenes(List<GameObject> roots, MyStaticGameObjects hub, PlaySceneCanvas canvas)
    {
        var intro = roots.Select(root => root.GetComponent<MyCutSceneScript>()).FirstOrDefault(found => found != null);
        if (intro != null)
        {
            intro.darkOverlay = hub.darkOverlay;
            intro.lightOverlay = canvas.LightOverlay;
            intro.healthBarPanel = canvas.HealthBarPanel;
            // This assignment comes after Build's own one from the quest text, so it is the value
            // the intro keeps. It is null when the canvas root has no child of that name, hence
            // the null-tolerant call below.
            intro.mainQuestPanel = canvas.Root.Transform.Find("mainQuestPanel")?.GameObject;
            // The quest panel comes with the hand-back; the intro is seen through its own camera, over the hero's.
            intro.mainQuestPanel?.SetActive(false);
            if (intro.cutSceneCamera != null && intro.cutSceneCamera.GetComponent<Camera>() is { } lens)
            {
                lens.Enabled = true;
                // Cameras draw in rising order of depth, so 4 puts this picture over the cameras
                // of lower depth.
                lens.Depth = 4f;
            }
        }
        var ending = hub.finalCutSceneObject != null ? hub.finalCutSceneObject.GetComponent<MyFinalCutScene>() : null;
        // Without an ending there is nothing more to bind, but the intro's wiring above still
        // stands.
        if (ending == null)
        {
            return;
        }
        if (intro != null)
        {
            (ending.cage, ending.villager1, ending.villager2, ending.villager3) = (intro.cage, intro.villager1, intro.villager2, intro.villager3);
            (ending.bossImage, ending.unknownImage, ending.villagerImage, ending.villager2Image) = (intro.bossImage, intro.unknownImage, intro.villagerImage, intro.villager2Image);
        }
        ending.spawner = roots.FirstOrDefault(root => root.GetComponent<MyMonsterSpawner>() != null);
        ending.dialogWindow = hub.dialogWindow;
        ending.darkOverlay = hub.darkOverlay;
        ending.creditScreen = canvas.CreditScreen;
        // The handler is bound by name, so nameof keeps the binding true through a rename. The
        // credit screen and the report card below lead to the same handler.
        PlayOverlaysContent.BindContinue(canvas.CreditScreen, ending, nameof(MyFinalCutScene.PressedContinue));
        if (hub.myReportCard != null)
        {
            PlayOverlaysContent.BindContinue(hub.myReportCard.GameObject, ending, nameof(MyFinalCutScene.PressedContinue));
        }
    }

    public static IReadOnlyList<GameObject> Build()
    {
        // One item table serves both the store windows and the hub.
        var items = ItemTableContent.Build();
        var store = StoreWindowsContent.Create(items);
        var roots = new List<GameObject>(StoryWorldBuilder.Build())
        {
            store,
        };
        roots.AddRange(StoryHubContent.Build(roots, store.GetComponent<MyIAPManager>(), items));
        // First throws when no root carries the hub, so a world without one fails here rather than
        // later in play.
        var hub = roots.Select(root => root.GetComponent<MyStaticGameObjects>()).First(found => found != null)!;
        var canvas = PlaySceneCanvasContent.Build(hub);
        roots.Add(canvas.Root);
        StoryWorldVillagers.Wire(hub, canvas);
        // The true includes inactive objects, so gates that start switched off get the boss bar as
        // well.
        foreach (var gate in roots.SelectMany(root => root.GetComponentsInChildren<MyMainQuestEndingTrigger>(true)))
        {
            gate.bossHPUI = canvas.BossBar;
        }
        // The intro's overlays and the panels its hand-back shows.
        var director = roots.Select(root => root.GetComponent<MyCutSceneScript>()).First(found => found != null)!;
        director.darkOverlay = hub.darkOverlay;
        director.lightOverlay = canvas.LightOverlay;
        director.healthBarPanel = canvas.HealthBarPanel;
        director.mainQuestPanel = hub.mainQuestText?.Transform.Parent?.GameObject;
        director.dialogWindow = hub.dialogWindow;
        director.buttonMap = hub.buttonMap;
        foreach (var spawner in roots.Select(root => root.GetComponent<MyMonsterSpawner>()).Where(found => found != null))
        {
            spawner!.arenaVillager = hub.arenaNPC;
        }
        StageCutScenes(roots, hub, canvas);
        return roots;
    }
}
