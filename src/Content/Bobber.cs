using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>Lifts its object up and down from where it started, smoothly.</summary>
public sealed class Bobber : Behaviour
{
    public float Height = 0.4f;
    public float CyclesPerSecond = 0.5f;

    private Vector3 rest;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        var wave = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * CyclesPerSecond * Time.Now));
        Transform.LocalPosition = rest + (Vector3.UnitY * (Height * wave));
    }
}
