namespace Brightmoor.Engine;

/// <summary>
/// The state machines an <see cref="Animator"/> runs: parameters, and layers of states with clips and
/// transitions. Animators read it when it is assigned (call <see cref="Animator.Rebind"/> after changing
/// it while in use).
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public AnimatorController()
        : this("Animator Controller")
    {
    }

    public AnimatorController(string name) => Name = name;

    [Serialized]
    public List<AnimatorControllerParameter> Parameters { get; set; } = new();

    [Serialized]
    public List<AnimatorControllerLayer> Layers { get; set; } = new();

    /// <summary>The first layer, made as "Base Layer" when there is none.</summary>
    public AnimatorControllerLayer BaseLayer
    {
        get
        {
            if (Layers.Count == 0)
            {
                Layers.Add(new AnimatorControllerLayer());
            }
            return Layers[0];
        }
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var parameter = new AnimatorControllerParameter { Name = name, Type = type };
        Parameters.Add(parameter);
        return parameter;
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer { Name = name, DefaultWeight = defaultWeight };
        Layers.Add(layer);
        return layer;
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
