/*
 * Holds the run's chosen hero and difficulty on one object that survives scene changes, and turns
 * the hero models to match. Awake decides which copy lives; a later copy repairs the kept one's
 * link to the title's label before destroying itself. The hero steps change an index and a wanted
 * facing at once, and FixedUpdate then eases the transform towards that facing. ShowCharacters and
 * HideCharacters move the object between the stage and its start place through SetTarget, while
 * the difficulty steps play a sound and rewrite the label.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// The title's turntable of the four heroes, and the keeper of the player's hero and difficulty for the whole
/// run. The first selector made stays; a later title scene's own copy hands over to it and removes itself.
/// </summary>
public class MyCharacterSelector : Behaviour
{
    public const int DEFAULT_DIFFICULTY = 1;
    public const string TitleScreenPanelTag = "TitleScreenPanel";

    public static MyCharacterSelector? instance;

    static MyCharacterSelector() => StaticState.OnReset(() => instance = null);

    public Vector3 selectorLocation = new(148.59f, 8.14f, 45.76f);
    public Vector3 startLocation;
    public Vector3 lookPosition;
    public bool reachDestination;
    public Vector3 target;
    public float damping = 10f;
    public Quaternion rotation = Quaternion.Identity;
    public float speed = 10f;
    public Rigidbody? theRigidbody;
    /// <summary>
    /// Indexed by difficultyIndex. The two difficulty steps wrap at a literal 3, so those limits
    /// must change together with this array.
    /// </summary>
    public string[] difficulty = { "Easy", "Normal", "Hard", "Impossible" };
    public int difficultyIndex = DEFAULT_DIFFICULTY;
    /// <summary>
    /// The order matters: one step through this array goes with one quarter turn, so four names
    /// fill the circle.
    /// </summary>
    public string[] characters = { "Knowing", "Peace", "Acadia", "Thunder" };
    public int selectedIndex;
    public Engine.UI.Text? difficultyText;
    public string selectedCharacter = "Knowing";

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            return;
        }
        if (ReferenceEquals(instance, this))
        {
            return;
        }
        var kept = instance;
        kept.SetTarget(kept.startLocation);
        // The label belongs to a title scene and can be gone while the selector lives on, so the
        // new title supplies its own. Taking it over also puts the difficulty back to Normal.
        if (kept.difficultyText == null)
        {
            var title = GameObject.FindWithTag(TitleScreenPanelTag)?.GetComponent<MyTitleScreen>();
            if (title != null)
            {
                kept.difficultyText = title.difficultyText;
                kept.ResetDifficultyText();
            }
        }
        if (!kept.GameObject.ActiveSelf)
        {
            kept.GameObject.SetActive(true);
        }
        // By now instance is the kept selector, so this copy's OnDestroy leaves the static
        // reference alone.
        Destroy(GameObject);
    }

    protected override void OnEnable()
    {
        if (ReferenceEquals(instance, this))
        {
            SetTarget(startLocation);
        }
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        theRigidbody = GetComponent<Rigidbody>();
        startLocation = Transform.Position;
        rotation = Transform.Rotation;
        ResetDifficultyText();
    }

    protected override void FixedUpdate()
    {
        // Covers a share of the remaining angle each step, so the turn slows as it nears its end:
        // with damping 10, a step of 0.02 s covers 0.2 of what is left.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, Time.FixedDeltaTime * damping);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void ShowCharacters() => SetTarget(selectorLocation);

    public void HideCharacters() => SetTarget(startLocation);

    /// <summary>
    /// Jumps there at once; nothing here glides towards target.
    /// </summary>
    public void SetTarget(Vector3 position)
    {
        reachDestination = false;
        target = position;
        Transform.Position = position;
    }

    public string SelectNext()
    {
        // Wraps from the last hero to the first, 3 to 0, and the fourth quarter turn brings the
        // models back to the same facing.
        selectedIndex = selectedIndex >= characters.Length - 1 ? 0 : selectedIndex + 1;
        Turn(90f);
        selectedCharacter = characters[selectedIndex];
        return selectedCharacter;
    }

    public string SelectPrevious()
    {
        selectedIndex = selectedIndex <= 0 ? characters.Length - 1 : selectedIndex - 1;
        Turn(-90f);
        selectedCharacter = characters[selectedIndex];
        return selectedCharacter;
    }

    public void SelectNextDifficulty()
    {
        difficultyIndex = difficultyIndex >= 3 ? 0 : difficultyIndex + 1;
        DifficultyChanged();
    }

    public void SelectPreviousDifficulty()
    {
        difficultyIndex = difficultyIndex <= 0 ? 3 : difficultyIndex - 1;
        DifficultyChanged();
    }

    public void ResetDifficultyText()
    {
        // The index goes back to 1 even when there is no label to write.
        difficultyIndex = DEFAULT_DIFFICULTY;
        if (difficultyText != null)
        {
            difficultyText.Content = "Difficulty: " + difficulty[DEFAULT_DIFFICULTY];
        }
    }

    private void DifficultyChanged()
    {
        if (MyCrossFadeAudioMixer.instance is { } music)
        {
            var clip = difficultyIndex switch
            {
                0 => music.easyFx,
                1 => music.normalFx,
                2 => music.hardFx,
                _ => music.impossibleFx,
            };
            Scheduler.Run(music.PlaySoundOnce(1f, clip));
        }
        if (difficultyText != null)
        {
            difficultyText.Content = "Difficulty: " + difficulty[difficultyIndex];
        }
    }

    // Turned on top of the facing asked for before, not the one reached, so quick steps never lose a quarter.
    private void Turn(float degrees)
    {
        rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
    }
}
