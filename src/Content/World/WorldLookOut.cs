using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Content;

/// <summary>
/// A look at the story world from one of its look-out marks: the loader brings the world in place of the
/// title, and once it is there this switches its areas on, as the story set-up would, and puts a camera on
/// the mark. It lives across the scene switch and does nothing else.
/// </summary>
public sealed class WorldLookOut : Behaviour
{
    public string lookOutName = "";

    private bool done;

    /// <summary>Asks the loader for the story world in place of the title, and makes the look-out that waits for it.</summary>
    public static void Begin(string lookOutName)
    {
        MyLoadingScreen.sceneInPlaceOfTitle = ContentScenes.DemoScene;
        MyLoadingScreen.bundleInPlaceOfTitle = BundleNames.DemoScene;
        var holder = new GameObject("World Look-out");
        holder.AddComponent<WorldLookOut>().lookOutName = lookOutName;
        DontDestroyOnLoad(holder);
    }

    protected override void Update()
    {
        if (done || SceneManager.GetActiveScene().Path != ContentScenes.DemoScene)
        {
            return;
        }
        done = true;
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        var mark = roots.FirstOrDefault(root => root.Name == "Look-outs")?.Transform.Find(lookOutName);
        if (mark is null)
        {
            Log.Error($"The story world has no look-out '{lookOutName}'; the look-outs are {string.Join(", ", StoryWorldNames.LookOuts)}.");
            return;
        }
        foreach (var root in roots)
        {
            if (Array.IndexOf(StoryWorldNames.AreasSwitchedOn, root.Name) >= 0 || root.Name == StoryWorldNames.Npc)
            {
                root.SetActive(true);
            }
        }
        foreach (var camera in GameObject.FindAll<Camera>())
        {
            camera.Enabled = false;
        }
        var eye = new GameObject("Look-out Camera");
        eye.Transform.Position = mark.Position;
        eye.Transform.Rotation = mark.Rotation;
        var lens = eye.AddComponent<Camera>();
        lens.ClearFlags = CameraClearFlags.Skybox;
        lens.FarClipPlane = 600f;
        lens.FieldOfView = 55f;
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel is { } panel)
        {
            panel.SetActive(false);
        }
        Log.Info($"Looking at the story world from '{lookOutName}'.");
    }
}
