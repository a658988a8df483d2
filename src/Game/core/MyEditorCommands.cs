/*
 * Keeps three prefab references, a position and an object list that starts empty in public fields;
 * Awake does nothing with them.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>Authoring helpers' data; inert in the game.</summary>
public class MyEditorCommands : Behaviour
{
    public GameObject? particlePrefab;
    public GameObject? particlePrefab2;
    public GameObject? particlePrefab3;
    public Vector3 location = new(-39.082f, -0.062f, 0.11f);
    public GameObject[] objectLists = Array.Empty<GameObject>();

    protected override void Awake()
    {
    }
}
