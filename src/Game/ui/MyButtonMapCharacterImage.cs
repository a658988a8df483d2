/*
 * Copies the dialogue picture of the character found by tag into the image on the same object,
 * once in Start, so a picture assigned to the character later does not reach the portrait.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A party portrait on the button-layout panel: the picture of the character carrying the tag.</summary>
public class MyButtonMapCharacterImage : Behaviour
{
    public string characterTag = string.Empty;

    protected override void Start()
    {
        // An empty tag skips the search and ends in the same warning as a tag that finds no
        // character.
        var stats = string.IsNullOrEmpty(characterTag) ? null : GameObject.FindWithTag(characterTag)?.GetComponent<MyCharacterStats>();
        if (stats == null)
        {
            Log.Warning($"No character tagged '{characterTag}' for the portrait '{Name}'.");
            return;
        }
        if (GameObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = stats.dialogImage;
        }
    }
}
