/*
 * Registers the assigned data with NavMesh on enable and removes it on disable or replacement,
 * with one flag pairing the two calls.
 */
namespace Brightmoor.Engine;

/// <summary>Brings a scene's baked navigation data into play while it is enabled.</summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavMeshData? data;
    private bool added;

    [Serialized]
    public NavMeshData? Data
    {
        get => data;
        set
        {
            if (ReferenceEquals(data, value))
            {
                return;
            }
            // Runs before the field changes, because it removes whatever the field holds; later,
            // the old data would stay registered.
            Withdraw();
            data = value;
            if (IsActiveAndEnabled)
            {
                Offer();
            }
        }
    }

    protected override void OnEnable() => Offer();

    protected override void OnDisable() => Withdraw();

    private void Offer()
    {
        // Both the setter and OnEnable lead here, so the flag prevents adding twice.
        if (data is not null && !data.IsDestroyed && !added)
        {
            NavMesh.AddNavMeshData(data);
            added = true;
        }
    }

    private void Withdraw()
    {
        if (added && data is not null)
        {
            NavMesh.RemoveNavMeshData(data);
        }
        added = false;
    }
}
