using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Content;

/// <summary>
/// Starts a run from the command line as the title's start would: once the title is up and its menus are
/// ready, it sets the hero and the difficulty on the character selector and has the loader switch to the
/// story or the survival arena. It lives across the switch to the title and does nothing else.
/// </summary>
public sealed class PlayStarter : Behaviour
{
    public bool survival;
    public string hero = "";
    public int difficulty = -1;

    /// <summary>Makes the starter that waits for the title; an empty hero or a negative difficulty keeps the selector's.</summary>
    public static void Begin(bool survival, string? hero, int? difficulty)
    {
        var holder = new GameObject("Play Starter");
        var starter = holder.AddComponent<PlayStarter>();
        starter.survival = survival;
        starter.hero = hero ?? "";
        starter.difficulty = difficulty ?? -1;
        DontDestroyOnLoad(holder);
    }

    protected override void Update()
    {
        if (SceneManager.GetActiveScene().Path != ContentScenes.TitleScene)
        {
            return;
        }
        var title = GameObject.Find("MyTitleScreen")?.GetComponent<MyTitleScreen>();
        var loader = MyLoadingScreen.instance;
        if (title == null || !title.uiReady || loader == null)
        {
            return;
        }
        var selector = MyCharacterSelector.instance;
        if (selector != null)
        {
            var index = Array.IndexOf(selector.characters, hero);
            if (index >= 0)
            {
                selector.selectedIndex = index;
                selector.selectedCharacter = hero;
            }
            else if (hero.Length > 0)
            {
                Log.Warning($"There is no hero '{hero}'; the run starts with {selector.selectedCharacter}.");
            }
            if (difficulty >= 0)
            {
                selector.difficultyIndex = difficulty;
            }
        }
        else
        {
            Log.Warning("The title has no character selector; the run starts with its defaults.");
        }
        var scene = survival ? MyLoadingScreen.SceneIndex.SurviorScene : MyLoadingScreen.SceneIndex.DemoScene;
        Log.Info($"Starting {(survival ? "survival" : "the story")} as {selector?.selectedCharacter ?? "Knowing"} on difficulty {selector?.difficultyIndex ?? MyCharacterSelector.DEFAULT_DIFFICULTY}.");
        title.isLoadingScene = true;
        Scheduler.StopAll();
        Scheduler.Run(loader.LoadScene(scene), MyLoadingScreen.LoadingTag);
        Destroy(GameObject);
    }
}
