namespace Brightmoor.Engine;

/// <summary>Told when a transform it watches, or one above it, moves, turns, scales or changes parent.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
