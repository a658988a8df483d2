using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>For showcase scenes: puts the loot bag on its object down, as a dying monster would.</summary>
public sealed class ShowcaseDrop : Behaviour
{
    public Vector3 Position;

    protected override void Start() => GetComponent<MyBagItems>()?.ShowItem(Position, null);
}
