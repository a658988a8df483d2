/*
 * Drives an object's pose and events from a controller made of layered state machines. Rebind
 * copies the controller into runtime arrays and gives each distinct pair of path and property one
 * Binding, whose index the states keep per track; parameter and state calls reach it through
 * EnsureBound, so it happens on first use. Evaluate advances each layer and queues its events,
 * then mixes the layers into one pose, writes it, and last runs the events. Parameter setters only
 * store values; transitions read them when a layer advances.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters, the state of each layer with its
/// cross-fades, the pose of the objects the clips name (blended over layers by weight), and the clips'
/// events, which call methods by name on the components of this object. Parameters and states are named
/// by <see cref="StringToHash"/>; a state's full path is "&lt;Layer&gt;.&lt;State&gt;". When switched off and on
/// again it starts over from the default states and parameter values, unless
/// <see cref="KeepStateOnDisable"/> is set. Advanced by the <see cref="AnimationSystem"/> in game time.
/// </summary>
public sealed class Animator : Behaviour, IListMember
{
    private AnimatorController? controller;
    /// <summary>
    /// In the controller's order. Conditions hold indexes into this array, so it has to be rebuilt
    /// together with the layers.
    /// </summary>
    private ParameterSlot[] parameters = Array.Empty<ParameterSlot>();
    /// <summary>
    /// Maps a name's hash to its index in parameters. It also resolves the conditions' parameters
    /// during Rebind, so it is filled however few parameters there are.
    /// </summary>
    private readonly Dictionary<int, int> parameterIndex = new();
    // The parameters' ids in order, scanned when there are few: a crowd's animators are asked every frame, and one
    // small array is one read where the table is three, each a cache miss among a thousand animators.
    private int[] parameterIds = Array.Empty<int>();
    /// <summary>
    /// Up to 16 parameters are scanned; from 17 on the dictionary is asked.
    /// </summary>
    private const int ScannedParameters = 16;
    private LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// One entry for each distinct path and property over all layers and states. The states refer
    /// to entries by index, so the array may only change along with them.
    /// </summary>
    private Binding[] bindings = Array.Empty<Binding>();
    /// <summary>
    /// Gathered by all layers during one Evaluate and run after the pose is written.
    /// </summary>
    private readonly List<PendingEvent> pendingEvents = new();
    private HashSet<int>? warned;
    /// <summary>
    /// False makes the next EnsureBound call run Rebind.
    /// </summary>
    private bool bound;
    private bool wasDisabled;
    /// <summary>
    /// Raised once for each layer that is mixed, before its use, so a binding whose stamp equals it
    /// was touched by that very layer in this pass. That saves clearing marks between layers; fresh
    /// bindings hold 0, which the first raised value already differs from.
    /// </summary>
    private int stamp;
    int IListMember.ListIndex { get; set; } = -1;

    /// <summary>The controller to run; assigning one starts it from its default states.</summary>
    [Serialized]
    public AnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }
            // Has to run while the old bindings are still there: it returns the objects to rest,
            // and the next Rebind records whatever values it finds as the new rest pose.
            RestorePose();
            controller = value;
            // Bound on first use, so the objects the clips name may be built after the controller is set.
            bound = false;
        }
    }

    /// <summary>Playback speed of every layer; 0 holds the pose.</summary>
    [Serialized]
    public float Speed { get; set; } = 1f;

    /// <summary>Kept for the game's settings; every animator animates while enabled.</summary>
    [Serialized]
    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Kept for the game's settings; curves on the animated object itself always set its local pose.</summary>
    [Serialized]
    public bool ApplyRootMotion { get; set; }

    [Serialized]
    public bool KeepStateOnDisable { get; set; }

    /// <summary>
    /// Counts what the last Rebind built; unlike the methods that take a layer, it does not bind
    /// first.
    /// </summary>
    public int LayerCount => layers.Length;

    public int ParameterCount => parameters.Length;

    /// <summary>
    /// The one name-to-number function for parameter names, state names and "&lt;Layer&gt;.&lt;State&gt;" paths:
    /// 32-bit FNV-1a over the name's UTF-8 bytes. Case and spaces count.
    /// </summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }
        var hash = 2166136261u;
        Span<byte> bytes = stackalloc byte[4];
        // Goes by whole code points, so a surrogate pair is encoded as one four-byte sequence, the
        // longest UTF-8 has, which is why a buffer of 4 is enough.
        foreach (var rune in name.EnumerateRunes())
        {
            var count = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < count; i++)
            {
                // Relies on the product wrapping at 32 bits. The name "a" gives 0xE40C292C, which
                // becomes -468965076 as an int, so negative ids are normal.
                hash = (hash ^ bytes[i]) * 16777619u;
            }
        }
        return unchecked((int)hash);
    }

    // ---- parameters ----

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>
    /// An unknown id reads as false without a warning; only the setters warn.
    /// </summary>
    public bool GetBool(int id) => TryParameter(id, out var i) && parameters[i].Bool;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id)
    {
        if (!TryParameter(id, out var i))
        {
            return 0f;
        }
        // Int parameters keep their value in the Int slot, so it is converted here instead of
        // reading the Float slot.
        return parameters[i].Type == AnimatorControllerParameterType.Int ? parameters[i].Int : parameters[i].Float;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => TryParameter(id, out var i) ? parameters[i].Int : 0;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    /// <summary>Sets a trigger; it stays set until a transition it lets through takes it, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name);

    public void SetTrigger(int id) => SetBool(id, true, null);

    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name);

    public void ResetTrigger(int id) => SetBool(id, false, null);

    /// <summary>
    /// Finds the slot of a parameter by its hash, binding first if needed. The index may only be
    /// used when the result is true.
    /// </summary>
    private bool TryParameter(int id, out int index)
    {
        EnsureBound();
        // Read after EnsureBound, which may have replaced the array.
        var ids = parameterIds;
        if (ids.Length > ScannedParameters)
        {
            return parameterIndex.TryGetValue(id, out index);
        }
        // The first of a name, as the table keeps it.
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    /// <summary>
    /// Finds a parameter for a setter and accepts it only if it has one of the two given types;
    /// otherwise it warns once and the setter does nothing. The name serves the message only, and
    /// the id stands in when the caller had just a hash.
    /// </summary>
    private bool Find(int id, string? name, AnimatorControllerParameterType a, AnimatorControllerParameterType b, out int index)
    {
        if (!TryParameter(id, out index))
        {
            WarnOnce(id, $"Animator on '{Name}' has no parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'; the value is ignored.");
            return false;
        }
        var type = parameters[index].Type;
        if (type != a && type != b)
        {
            WarnOnce(id ^ 0x5bd1e995, $"Animator on '{Name}': parameter '{parameters[index].Name}' is a {type}; the value is ignored.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Triggers and bools share the Bool slot and this one setter. SetTrigger on a Bool parameter
    /// therefore sets it as well, but no transition clears it again, as ConsumeTriggers looks at
    /// the type.
    /// </summary>
    private void SetBool(int id, bool value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger, out var i))
        {
            parameters[i].Bool = value;
        }
    }

    private void SetFloat(int id, float value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int, out var i))
        {
            if (parameters[i].Type == AnimatorControllerParameterType.Int)
            {
                // The cast cuts towards zero: 2.9 is stored as 2 and -2.9 as -2.
                parameters[i].Int = (int)value;
            }
            else
            {
                parameters[i].Float = value;
            }
        }
    }

    private void SetInteger(int id, int value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Float, out var i))
        {
            if (parameters[i].Type == AnimatorControllerParameterType.Float)
            {
                // The conversion is exact up to 16777216 in magnitude; larger integers may be
                // rounded.
                parameters[i].Float = value;
            }
            else
            {
                parameters[i].Int = value;
            }
        }
    }

    /// <summary>
    /// Keeps a repeated problem from filling the log each frame. Callers XOR the hash with a
    /// different constant for each kind of warning, so an unknown parameter and an unknown state of
    /// the same name are both reported. Rebind does not clear the set, so a warning already given
    /// is not repeated for a new controller.
    /// </summary>
    private void WarnOnce(int key, string message)
    {
        warned ??= new HashSet<int>();
        if (warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    // ---- layers and states ----

    public string GetLayerName(int layer) => ValidLayer(layer) ? layers[layer].Name : string.Empty;

    /// <summary>
    /// Compares exactly, case included; the first match wins, and -1 means there is none.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight (0 to 1); the first layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // ValidLayer binds first, so a weight set right after assigning a controller is not
        // overwritten by a later first binding. Rebind goes back to the default weight, while
        // switching the animator off and on leaves the weight as it is.
        if (ValidLayer(layer) && layer > 0)
        {
            layers[layer].Weight = MathUtil.Clamp01(weight);
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }
        // During a cross-fade this is still the outgoing state; the incoming one becomes current
        // when the fade ends.
        var l = layers[layer];
        return Info(l, l.Current, l.Time);
    }

    /// <summary>The state a running transition leads to; empty (hash 0) when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }
        var l = layers[layer];
        return l.Next < 0 ? default : Info(l, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].Next >= 0;

    /// <summary>Whether the layer has a state with this short name or full-path hash.</summary>
    public bool HasState(int layer, int stateId) => ValidLayer(layer) && layers[layer].FindState(stateId) >= 0;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>
    /// Switches a layer to a state at once (no cross-fade). <paramref name="layer"/> -1 takes the first layer
    /// that has the state; without a time, a state that is already playing goes on and another starts at 0.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Cross-fades a layer to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!ResolveState(StringToHash(stateName), layer, stateName, out var l, out var s))
        {
            return;
        }
        // A fade already running is replaced: its target is dropped and the new fade starts from
        // the current state. Zero or negative seconds switch at once.
        BeginTransition(layers[l], s, MathF.Max(0f, seconds), normalizedTime);
    }

    private void Play(int id, int layer, float normalizedTime, string? name)
    {
        if (!ResolveState(id, layer, name, out var l, out var s))
        {
            return;
        }
        var runtime = layers[l];
        // Only a call without a time, for the state that plays alone, changes nothing. While a
        // fade is running, the same call goes on, so that playing the outgoing state cancels the
        // fade.
        var keep = float.IsNegativeInfinity(normalizedTime) && runtime.Current == s && runtime.Next < 0;
        if (keep)
        {
            return;
        }
        // Negative infinity stands for "no time given"; it, NaN and positive infinity all start
        // the state at 0.
        var start = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        runtime.Next = -1;
        // The time comes in as a fraction of the state's length: 0.25 in a state of 2 seconds
        // starts at 0.5 seconds. Negative values start at 0.
        runtime.Time = MathF.Max(0f, start * runtime.States[s].Length);
        runtime.CurrentFresh = true;
        runtime.Current = s;
    }

    /// <summary>
    /// Looks for the state in the given layer, or in all of them from the first on when the layer
    /// is negative. A layer number past the end matches none and ends in the same warning as an
    /// unknown state. Both indexes are valid only when the result is true.
    /// </summary>
    private bool ResolveState(int id, int layer, string? name, out int layerIndex, out int stateIndex)
    {
        EnsureBound();
        layerIndex = -1;
        stateIndex = -1;
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }
            var found = layers[i].FindState(id);
            if (found >= 0)
            {
                layerIndex = i;
                stateIndex = found;
                return true;
            }
        }
        WarnOnce(id ^ 0x2c1b3c6d, $"Animator on '{Name}' has no state '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' on {(layer < 0 ? "any layer" : $"layer {layer}")}.");
        return false;
    }

    /// <summary>
    /// Binds before testing the range, so callers must ask this before they touch the layers array.
    /// </summary>
    private bool ValidLayer(int layer)
    {
        EnsureBound();
        return layer >= 0 && layer < layers.Length;
    }

    /// <summary>
    /// The normalized time is not wrapped: 5 seconds into a looping state of 2 seconds gives 2.5,
    /// halfway through the third pass. Length is above 0 for each state Rebind makes, so the
    /// division holds.
    /// </summary>
    private static AnimatorStateInfo Info(LayerRuntime layer, int state, float time)
    {
        // A layer without states has no current one and reports the empty info.
        if (state < 0)
        {
            return default;
        }
        var s = layer.States[state];
        return new AnimatorStateInfo(s.FullPathHash, s.ShortNameHash, time / s.Length, s.Length, s.Loop, s.Speed);
    }

    // ---- set-up ----

    protected override void OnEnable()
    {
        // On the first enable wasDisabled is false, so parameters and states set before it are
        // kept.
        if (wasDisabled && !KeepStateOnDisable)
        {
            ResetToDefaults();
        }
        wasDisabled = false;
        EnsureBound();
        GameEngine.Current.GetOrAddSystem<AnimationSystem>().Register(this);
    }

    /// <summary>
    /// Only stops the updates. The animated objects keep the last pose written; the rest pose comes
    /// back with a Rebind or a change of controller.
    /// </summary>
    protected override void OnDisable()
    {
        wasDisabled = true;
        GameEngine.Current.GetSystem<AnimationSystem>()?.Unregister(this);
    }

    private void EnsureBound()
    {
        if (!bound)
        {
            Rebind();
        }
    }

    /// <summary>Reads the controller again and finds the objects its clips animate; states and parameters start over.</summary>
    public void Rebind()
    {
        // Set first, so that if restoring an active flag below leads back into this animator,
        // EnsureBound does not start a second Rebind inside this one.
        bound = true;
        // Comes before new bindings are made, since these record the objects' present values as
        // their rest pose.
        RestorePose();
        parameterIndex.Clear();
        pendingEvents.Clear();
        // With no usable controller, getters give their defaults, setters warn and Evaluate
        // returns early.
        if (controller is null || controller.IsDestroyed)
        {
            parameters = Array.Empty<ParameterSlot>();
            parameterIds = Array.Empty<int>();
            layers = Array.Empty<LayerRuntime>();
            bindings = Array.Empty<Binding>();
            return;
        }

        // Parameters are read before the layers because the transitions below look up their
        // conditions in parameterIndex.
        parameters = new ParameterSlot[controller.Parameters.Count];
        parameterIds = new int[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = controller.Parameters[i];
            parameters[i] = new ParameterSlot { Name = p.Name, Type = p.Type, Definition = p };
            parameterIds[i] = StringToHash(p.Name);
            // A later parameter of the same name keeps its slot, but both ways of lookup lead to
            // the first one.
            if (!parameterIndex.TryAdd(parameterIds[i], i))
            {
                Log.Warning($"Animator controller '{controller.Name}' has two parameters named '{p.Name}'; the first is used.");
            }
        }

        // Shared by all layers, so that clips moving the same property of the same object feed one
        // binding and their layers can be mixed there.
        var bindingIndex = new Dictionary<(string, AnimationTrackProperty), int>();
        var bindingList = new List<Binding>();
        layers = new LayerRuntime[controller.Layers.Count];
        for (var l = 0; l < layers.Length; l++)
        {
            var source = controller.Layers[l];
            // The first layer weighs 1 whatever its default weight says.
            var runtime = new LayerRuntime { Name = source.Name, Weight = l == 0 ? 1f : MathUtil.Clamp01(source.DefaultWeight) };
            runtime.States = new StateRuntime[source.States.Count];
            for (var s = 0; s < runtime.States.Length; s++)
            {
                var state = source.States[s];
                // A state whose clip is missing or destroyed still takes part in the state
                // machine; it just moves nothing and fires no events.
                var clip = state.Clip is { IsDestroyed: false } ? state.Clip : null;
                var length = clip?.Length ?? 0f;
                // A length of 0 is replaced by 1 second, which keeps the divisions and the
                // remainder by Length valid. A state without a clip at speed 1 thus reaches exit
                // time 1 after one second.
                runtime.States[s] = new StateRuntime
                {
                    Name = state.Name,
                    FullPathHash = StringToHash(source.Name + "." + state.Name),
                    ShortNameHash = StringToHash(state.Name),
                    Clip = clip,
                    Length = length > 0f ? length : 1f,
                    Loop = clip?.IsLooping ?? false,
                    Speed = float.IsFinite(state.Speed) ? state.Speed : 1f,
                    TrackBindings = BindTracks(clip, bindingIndex, bindingList),
                };
            }
            // A second pass, because transitions name their destination and FindByName needs all
            // states of the layer to be in place.
            for (var s = 0; s < runtime.States.Length; s++)
            {
                runtime.States[s].Transitions = ResolveTransitions(runtime, source.States[s].Transitions, source.Name);
            }
            runtime.AnyState = ResolveTransitions(runtime, source.AnyStateTransitions, source.Name);
            // An unknown default name falls back to the first state; only a layer without states
            // ends up with -1.
            runtime.DefaultState = Math.Max(0, FindByName(runtime, source.DefaultState));
            if (runtime.States.Length == 0)
            {
                runtime.DefaultState = -1;
            }
            layers[l] = runtime;
        }
        bindings = bindingList.ToArray();
        // Gives the slots their default values and puts the layers into their default states,
        // which the loops above leave out.
        ResetToDefaults();
    }

    /// <summary>Puts back the rest pose of what was animated, so a new rest pose is not a mid-animation one.</summary>
    private void RestorePose()
    {
        for (var i = 0; i < bindings.Length; i++)
        {
            bindings[i].Restore();
        }
        // Emptied so that a second call has nothing to do, as when a change of controller restores
        // first and Rebind then calls this again.
        bindings = Array.Empty<Binding>();
    }

    /// <summary>
    /// Starts parameters and states over and drops cross-fades and queued events, but keeps the
    /// layer weights and the bindings.
    /// </summary>
    private void ResetToDefaults()
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            // Set for each slot by Rebind, so it is not null here.
            var d = parameters[i].Definition!;
            parameters[i].Bool = d.DefaultBool;
            parameters[i].Float = d.DefaultFloat;
            parameters[i].Int = d.DefaultInt;
        }
        foreach (var layer in layers)
        {
            layer.Current = layer.DefaultState;
            layer.Time = 0f;
            layer.CurrentFresh = true;
            layer.Next = -1;
        }
        pendingEvents.Clear();
    }

    /// <summary>
    /// Returns one binding index per track of the clip, in track order, with -1 for tracks that are
    /// skipped. Two states whose clips both move the position of "Body" get the same index, and the
    /// list grows by one entry only.
    /// </summary>
    private int[] BindTracks(AnimationClip? clip, Dictionary<(string, AnimationTrackProperty), int> index, List<Binding> list)
    {
        if (clip is null)
        {
            return Array.Empty<int>();
        }
        var result = new int[clip.Tracks.Count];
        for (var t = 0; t < result.Length; t++)
        {
            var track = clip.Tracks[t];
            result[t] = -1;
            // Sampling reads at least the first key, so a track without usable keys must not get a
            // binding.
            if (track is null || track.KeyCount == 0)
            {
                continue;
            }
            var key = (track.Path ?? string.Empty, track.Property);
            if (index.TryGetValue(key, out var existing))
            {
                // This may be a stored -1: a target found missing earlier is not searched or
                // reported again in this Rebind.
                result[t] = existing;
                continue;
            }
            var target = string.IsNullOrEmpty(track.Path) ? Transform : Transform.Find(track.Path);
            if (target is null)
            {
                Log.Warning($"Clip '{clip.Name}' animates '{track.Path}', which '{Name}' does not have; that track is skipped.");
                index[key] = -1;
                continue;
            }
            // Looked up once here and held by the binding, so writing the flag each frame needs no
            // component search.
            var renderer = track.Property == AnimationTrackProperty.RendererEnabled ? target.GameObject.GetComponent<Renderer>() : null;
            if (track.Property == AnimationTrackProperty.RendererEnabled && renderer is null)
            {
                Log.Warning($"Clip '{clip.Name}' switches the renderer of '{track.Path}' on '{Name}', which has none; that track is skipped.");
                index[key] = -1;
                continue;
            }
            var binding = new Binding(track.Property, target, renderer);
            index[key] = list.Count;
            result[t] = list.Count;
            list.Add(binding);
        }
        return result;
    }

    private static int FindByName(LayerRuntime layer, string name)
    {
        for (var i = 0; i < layer.States.Length; i++)
        {
            if (layer.States[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Turns destination and parameter names into indexes. The source order is kept, because the
    /// first transition that holds wins.
    /// </summary>
    private TransitionRuntime[] ResolveTransitions(LayerRuntime layer, List<AnimatorStateTransition> source, string layerName)
    {
        var result = new List<TransitionRuntime>(source.Count);
        foreach (var transition in source)
        {
            var destination = FindByName(layer, transition.DestinationState);
            if (destination < 0)
            {
                Log.Warning($"Animator controller '{controller!.Name}': a transition on layer '{layerName}' leads to the unknown state '{transition.DestinationState}'; it is left out.");
                continue;
            }
            var conditions = new ConditionRuntime[transition.Conditions.Count];
            for (var c = 0; c < conditions.Length; c++)
            {
                var condition = transition.Conditions[c];
                if (!parameterIndex.TryGetValue(StringToHash(condition.Parameter), out var parameter))
                {
                    // The condition stays in the list as one that fails. Dropping it would loosen
                    // the transition, and one left with no conditions would hold at once.
                    parameter = -1;
                    Log.Warning($"Animator controller '{controller!.Name}': a condition on layer '{layerName}' reads the unknown parameter '{condition.Parameter}'; it never holds.");
                }
                conditions[c] = new ConditionRuntime(condition.Mode, parameter, condition.Threshold);
            }
            result.Add(new TransitionRuntime
            {
                Destination = destination,
                Duration = float.IsFinite(transition.Duration) ? MathF.Max(0f, transition.Duration) : 0f,
                Offset = float.IsFinite(transition.Offset) ? transition.Offset : 0f,
                HasExitTime = transition.HasExitTime,
                ExitTime = transition.ExitTime,
                CanTransitionToSelf = transition.CanTransitionToSelf,
                Conditions = conditions,
            });
        }
        return result.ToArray();
    }

    // ---- each frame ----

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (the system calls this each frame).</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        // Written as a negation so that NaN is turned away too. A step of 0 passes: it moves no
        // time but can still start transitions, fire events at a fresh start and write the pose.
        if (layers.Length == 0 || !(deltaTime >= 0f))
        {
            return;
        }
        // A negative or non-finite Speed counts as 0, so time does not run backwards. Speed 2 with
        // a step of 0.02 advances the layers by 0.04.
        var dt = deltaTime * (float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f);
        for (var l = 0; l < layers.Length; l++)
        {
            AdvanceLayer(layers[l], dt);
        }
        ApplyPose();
        DispatchPending();
    }

    /// <summary>
    /// Moves one layer on by a step. While a cross-fade runs, both states advance and fire events,
    /// and no new transition is chosen until it is over; otherwise at most one transition starts
    /// per step.
    /// </summary>
    private void AdvanceLayer(LayerRuntime layer, float dt)
    {
        if (layer.Current < 0)
        {
            return;
        }
        var current = layer.States[layer.Current];
        var before = layer.Time;
        layer.Time += dt * MathF.Max(0f, current.Speed);
        // Queued before a transition is chosen, so events passed in this step still fire when the
        // state is left in it.
        QueueEvents(current, before, layer.Time, layer.CurrentFresh);
        layer.CurrentFresh = false;

        if (layer.Next >= 0)
        {
            var next = layer.States[layer.Next];
            var nextBefore = layer.NextTime;
            layer.NextTime += dt * MathF.Max(0f, next.Speed);
            QueueEvents(next, nextBefore, layer.NextTime, layer.NextFresh);
            layer.NextFresh = false;
            // Counts the animator's time without the states' own speeds, so a slow state does not
            // stretch the fade. With a duration of 0.25 and steps of 0.1 the fade ends on the
            // third step.
            layer.Elapsed += dt;
            if (layer.Elapsed >= layer.Duration)
            {
                layer.Current = layer.Next;
                // The incoming state goes on from where it has got to. CurrentFresh stays false,
                // as its events up to this time are already queued.
                layer.Time = layer.NextTime;
                layer.Next = -1;
            }
            return;
        }

        // Transitions from any state first, then the current state's own, the first that holds wins.
        var fired = Choose(layer, layer.AnyState, current, before, layer.Time, true) ??
                    Choose(layer, current.Transitions, current, before, layer.Time, false);
        if (fired is { } transition)
        {
            // Only the triggers of the transition taken are cleared; those that other transitions
            // wait for stay set.
            ConsumeTriggers(transition);
            BeginTransition(layer, transition.Destination, transition.Duration, transition.Offset);
        }
    }

    /// <summary>
    /// Returns the first transition in order that may be taken now, or null. Times are divided by
    /// the state's length because exit times are given in passes. Transitions from any state ignore
    /// exit times, and they lead back into the current state only if they allow it.
    /// </summary>
    private TransitionRuntime? Choose(LayerRuntime layer, TransitionRuntime[] transitions, StateRuntime current, float before, float after, bool fromAny)
    {
        for (var i = 0; i < transitions.Length; i++)
        {
            var transition = transitions[i];
            if (fromAny && transition.Destination == layer.Current && !transition.CanTransitionToSelf)
            {
                continue;
            }
            if (transition.HasExitTime && !fromAny && !ExitTimeReached(current, before / current.Length, after / current.Length, transition.ExitTime))
            {
                continue;
            }
            if (!ConditionsHold(transition))
            {
                continue;
            }
            return transition;
        }
        return null;
    }

    /// <summary>
    /// Tells whether this step reaches the exit point, in passes of the state. For a looping state
    /// with exit time 0.75, a step from 0.70 to 0.80 lifts the floor of time minus exit from -1 to
    /// 0 and counts; 0.80 to 0.90 does not, and 1.70 to 1.80 counts again.
    /// </summary>
    private static bool ExitTimeReached(StateRuntime state, float before, float after, float exitTime)
    {
        if (state.Loop && exitTime < 1f)
        {
            // Once each loop, as the time passes the exit point of that loop.
            var e = MathF.Max(0f, exitTime);
            return MathF.Floor(after - e) > MathF.Floor(before - e) && after >= e;
        }
        // For states that do not loop, and for exit times of 1 or more, this stays true once
        // reached, so a condition met later can still let the transition through.
        return after >= exitTime;
    }

    /// <summary>
    /// All conditions have to hold; a transition without conditions holds at once.
    /// </summary>
    private bool ConditionsHold(TransitionRuntime transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Parameter < 0)
            {
                return false;
            }
            ref var p = ref parameters[condition.Parameter];
            // If and IfNot read the Bool slot, which is also where triggers live. For equality on
            // an Int the threshold is cut to a whole number, so 2.7 compares as 2, while Float
            // equality is exact.
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => p.Bool,
                AnimatorConditionMode.IfNot => !p.Bool,
                AnimatorConditionMode.Greater => p.Type == AnimatorControllerParameterType.Int ? p.Int > condition.Threshold : p.Float > condition.Threshold,
                AnimatorConditionMode.Less => p.Type == AnimatorControllerParameterType.Int ? p.Int < condition.Threshold : p.Float < condition.Threshold,
                AnimatorConditionMode.Equals => p.Type == AnimatorControllerParameterType.Int ? p.Int == (int)condition.Threshold : p.Float == condition.Threshold,
                AnimatorConditionMode.NotEqual => p.Type == AnimatorControllerParameterType.Int ? p.Int != (int)condition.Threshold : p.Float != condition.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void ConsumeTriggers(TransitionRuntime transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Parameter >= 0 && parameters[condition.Parameter].Type == AnimatorControllerParameterType.Trigger)
            {
                parameters[condition.Parameter].Bool = false;
            }
        }
    }

    /// <summary>
    /// Starts the move to a state of the same layer. The offset is a fraction of the destination's
    /// length: 0.5 into a state of 3 seconds starts it at 1.5 seconds.
    /// </summary>
    private void BeginTransition(LayerRuntime layer, int destination, float duration, float offset)
    {
        var state = layer.States[destination];
        // Without a duration, or with no state to fade from, the switch is complete here; as this
        // runs before the pose is applied, the new state shows in the same Evaluate.
        if (duration <= 0f || layer.Current < 0)
        {
            layer.Next = -1;
            layer.Time = MathF.Max(0f, offset * state.Length);
            layer.CurrentFresh = true;
            layer.Current = destination;
            return;
        }
        // The current state stays in place and keeps advancing until the fade has run its
        // duration.
        layer.Next = destination;
        layer.NextTime = MathF.Max(0f, offset * state.Length);
        layer.NextFresh = true;
        layer.Elapsed = 0f;
        layer.Duration = duration;
    }

    /// <summary>
    /// Queues the events between two times of a state. The end is included and the start is not,
    /// since the step before already covered it; only a freshly entered state includes its start,
    /// or an event at time 0 would be missed.
    /// </summary>
    private void QueueEvents(StateRuntime state, float from, float to, bool inclusiveStart)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || to < from)
        {
            return;
        }
        var length = state.Length;
        if (!state.Loop)
        {
            if (from > length)
            {
                return;
            }
            // The end is capped at the length, so an event right at the clip's end still fires
            // when a step overshoots it.
            QueueRange(clip, from, MathF.Min(to, length), inclusiveStart);
            return;
        }
        // Splits the range by passes. With length 2, a step from 1.5 to 2.5 covers passes 0 and 1:
        // after 1.5 up to 2 in the first, then 0 up to 0.5 in the second.
        var firstCycle = MathF.Floor(from / length);
        var lastCycle = MathF.Floor(to / length);
        // A huge step must not replay the clip's events dozens of times.
        if (lastCycle - firstCycle > 4f)
        {
            // Keeps the pass now running and the four before it: a step from pass 0 to pass 10
            // starts at pass 6, from its beginning.
            firstCycle = lastCycle - 4f;
            from = firstCycle * length;
            inclusiveStart = true;
        }
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            var low = cycle == firstCycle ? from - (cycle * length) : 0f;
            var high = cycle == lastCycle ? to - (cycle * length) : length;
            // Passes after the first start at 0 inclusively, so an event at time 0 fires on each
            // new pass.
            QueueRange(clip, low, high, inclusiveStart || cycle > firstCycle);
        }
    }

    /// <summary>
    /// Adds the events in the order of the clip's list, not sorted by time.
    /// </summary>
    private void QueueRange(AnimationClip clip, float low, float high, bool inclusiveLow)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if ((inclusiveLow ? t >= low : t > low) && t <= high)
            {
                pendingEvents.Add(new PendingEvent(events[i]));
            }
        }
    }

    private void DispatchPending()
    {
        if (pendingEvents.Count == 0)
        {
            return;
        }
        var target = GameObject;
        // Handlers may set parameters or play states; they run once the pose of this frame is set.
        for (var i = 0; i < pendingEvents.Count; i++)
        {
            var animationEvent = pendingEvents[i].Event;
            if (!AnimationEventDispatcher.Dispatch(target, animationEvent))
            {
                WarnOnce(StringToHash(animationEvent.FunctionName) ^ 0x68e31da4,
                    $"Animation event '{animationEvent.FunctionName}' on '{Name}' found no component with a method of that name.");
            }
        }
        pendingEvents.Clear();
    }

    /// <summary>
    /// Builds the pose in three steps: each binding starts at its rest value, the layers are laid
    /// over it from first to last, and only the final result is written. What no clip is moving at
    /// the moment thus returns to rest.
    /// </summary>
    private void ApplyPose()
    {
        if (bindings.Length == 0)
        {
            return;
        }
        for (var i = 0; i < bindings.Length; i++)
        {
            bindings[i].BeginFrame();
        }
        for (var l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            var weight = l == 0 ? 1f : layer.Weight;
            if (weight <= 0f || layer.Current < 0)
            {
                continue;
            }
            stamp++;
            var current = layer.States[layer.Current];
            // Has to come before SampleBlended, which blends from the value this leaves in the
            // binding.
            Sample(current, layer.Time, stamp);
            if (layer.Next >= 0)
            {
                // The share of the incoming state: 0.1 seconds into a fade of 0.4 gives 0.25.
                var blend = layer.Duration > 0f ? MathUtil.Clamp01(layer.Elapsed / layer.Duration) : 1f;
                var next = layer.States[layer.Next];
                SampleBlended(next, layer.NextTime, stamp, blend);
                // What only the outgoing state moves fades back towards the pose beneath.
                foreach (var index in current.TrackBindings)
                {
                    // An unequal NextStamp means the incoming state has no track for this binding.
                    if (index >= 0 && bindings[index].NextStamp != stamp)
                    {
                        bindings[index].FadeLayerTowardsBelow(blend);
                    }
                }
            }
            for (var i = 0; i < bindings.Length; i++)
            {
                // Bindings this layer did not touch keep the value of the layers below.
                if (bindings[i].LayerStamp == stamp)
                {
                    bindings[i].MixLayer(weight);
                }
            }
        }
        for (var i = 0; i < bindings.Length; i++)
        {
            bindings[i].Write();
        }
    }

    /// <summary>
    /// Puts the state's values into the bindings' layer slots, replacing what an earlier layer left
    /// there.
    /// </summary>
    private void Sample(StateRuntime state, float time, int frameStamp)
    {
        var clip = state.Clip;
        if (clip is null)
        {
            return;
        }
        var clipTime = ClipTime(state, time);
        var tracks = clip.Tracks;
        var map = state.TrackBindings;
        // The map was made at Rebind while the track list is read live, so both lengths bound the
        // loop. After tracks are reordered a Rebind is needed, as the positions must still match.
        for (var t = 0; t < map.Length && t < tracks.Count; t++)
        {
            if (map[t] >= 0)
            {
                bindings[map[t]].SampleInto(tracks[t], clipTime, frameStamp);
            }
        }
    }

    private void SampleBlended(StateRuntime state, float time, int frameStamp, float blend)
    {
        var clip = state.Clip;
        if (clip is null)
        {
            return;
        }
        var clipTime = ClipTime(state, time);
        var tracks = clip.Tracks;
        var map = state.TrackBindings;
        for (var t = 0; t < map.Length && t < tracks.Count; t++)
        {
            if (map[t] >= 0)
            {
                bindings[map[t]].BlendInto(tracks[t], clipTime, frameStamp, blend);
            }
        }
    }

    /// <summary>
    /// Turns a state's running time into a time within the clip. With length 2, time 5 becomes 1
    /// when looping, and exactly 2 wraps to 0; a state that does not loop holds its last pose.
    /// </summary>
    private static float ClipTime(StateRuntime state, float time)
    {
        if (state.Loop)
        {
            var t = time % state.Length;
            return t < 0f ? t + state.Length : t;
        }
        return Math.Clamp(time, 0f, state.Length);
    }

    // ---- runtime pieces ----

    private struct ParameterSlot
    {
        public string Name;
        public AnimatorControllerParameterType Type;
        /// <summary>
        /// Kept for the default values that ResetToDefaults reads.
        /// </summary>
        public AnimatorControllerParameter? Definition;
        /// <summary>
        /// Also the set mark of a trigger.
        /// </summary>
        public bool Bool;
        public float Float;
        public int Int;
    }

    /// <summary>
    /// Parameter is an index into the animator's parameters; -1 marks an unknown one, and such a
    /// condition fails.
    /// </summary>
    private readonly record struct ConditionRuntime(AnimatorConditionMode Mode, int Parameter, float Threshold);

    private readonly record struct PendingEvent(AnimationEvent Event);

    private sealed class TransitionRuntime
    {
        /// <summary>
        /// Index into the states of the same layer.
        /// </summary>
        public int Destination;
        public float Duration;
        /// <summary>
        /// Fraction of the destination's length, while Duration is in seconds.
        /// </summary>
        public float Offset;
        public bool HasExitTime;
        public float ExitTime;
        public bool CanTransitionToSelf;
        public ConditionRuntime[] Conditions = Array.Empty<ConditionRuntime>();
    }

    private sealed class StateRuntime
    {
        public string Name = string.Empty;
        public int FullPathHash;
        public int ShortNameHash;
        public AnimationClip? Clip;
        /// <summary>
        /// Kept above 0, as normalized time, loop passes and exit times divide by it.
        /// </summary>
        public float Length = 1f;
        public bool Loop;
        public float Speed = 1f;
        /// <summary>
        /// Binding index for each track of the clip, -1 for a skipped track.
        /// </summary>
        public int[] TrackBindings = Array.Empty<int>();
        public TransitionRuntime[] Transitions = Array.Empty<TransitionRuntime>();
    }

    private sealed class LayerRuntime
    {
        public string Name = string.Empty;
        public float Weight = 1f;
        public StateRuntime[] States = Array.Empty<StateRuntime>();
        public TransitionRuntime[] AnyState = Array.Empty<TransitionRuntime>();
        public int DefaultState = -1;
        /// <summary>
        /// -1 only while the layer has no states to play.
        /// </summary>
        public int Current = -1;
        /// <summary>
        /// Seconds played, scaled by speed. It runs on past Length; ClipTime and QueueEvents do the
        /// wrapping.
        /// </summary>
        public float Time;
        /// <summary>
        /// True from entering a state until its first advance, so that events exactly at the start
        /// time are included once.
        /// </summary>
        public bool CurrentFresh;
        /// <summary>
        /// -1 when no cross-fade runs; the fields below it have a meaning only while it is 0 or
        /// more.
        /// </summary>
        public int Next = -1;
        public float NextTime;
        public bool NextFresh;
        public float Elapsed;
        public float Duration;

        /// <summary>
        /// Accepts the hash of either the full path or the short name and returns the first state
        /// that fits, or -1.
        /// </summary>
        public int FindState(int id)
        {
            for (var i = 0; i < States.Length; i++)
            {
                if (States[i].FullPathHash == id || States[i].ShortNameHash == id)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>
    /// One animated property of one object: its rest value, and this frame's value built up over the layers. A
    /// struct, so an animator's bindings lie side by side in one array and a crowd's pose passes read them in order.
    /// </summary>
    private struct Binding
    {
        private readonly AnimationTrackProperty property;
        private readonly Transform transform;
        private readonly Renderer? renderer;
        /// <summary>
        /// Only the rest field that suits the property is filled; the others keep their default and
        /// are not written to the object.
        /// </summary>
        private readonly Vector3 restVector;
        private readonly Quaternion restRotation;
        private readonly bool restFlag;
        /// <summary>
        /// The first of each pair is the value built up so far over the layers, the second the
        /// present layer's own value. As this is a struct, its methods must be called on the array
        /// element; on a copy the changes would be lost.
        /// </summary>
        private Vector3 vector, layerVector;
        private Quaternion rotation, layerRotation;
        private bool flag, layerFlag;
        public int LayerStamp;
        /// <summary>
        /// Marks that the incoming state of a fade drove this binding in the present layer.
        /// </summary>
        public int NextStamp;

        /// <summary>
        /// Records the object's present value as its rest value, so it must be made while the
        /// object is not in an animated pose.
        /// </summary>
        public Binding(AnimationTrackProperty property, Transform transform, Renderer? renderer)
        {
            this.property = property;
            this.transform = transform;
            this.renderer = renderer;
            switch (property)
            {
                case AnimationTrackProperty.LocalPosition:
                    restVector = transform.LocalPosition;
                    break;
                case AnimationTrackProperty.LocalScale:
                    restVector = transform.LocalScale;
                    break;
                case AnimationTrackProperty.LocalRotation:
                    restRotation = transform.LocalRotation;
                    break;
                case AnimationTrackProperty.Active:
                    restFlag = transform.GameObject.ActiveSelf;
                    break;
                case AnimationTrackProperty.RendererEnabled:
                    // BindTracks makes no binding of this kind without a renderer.
                    restFlag = renderer!.Enabled;
                    break;
            }
        }

        public void BeginFrame()
        {
            vector = restVector;
            rotation = restRotation;
            flag = restFlag;
        }

        public void SampleInto(AnimationTrack track, float time, int frameStamp)
        {
            LayerStamp = frameStamp;
            switch (property)
            {
                case AnimationTrackProperty.LocalRotation:
                    layerRotation = track.SampleRotation(time);
                    break;
                case AnimationTrackProperty.Active or AnimationTrackProperty.RendererEnabled:
                    layerFlag = track.SampleFlag(time);
                    break;
                default:
                    layerVector = track.SampleVector(time);
                    break;
            }
        }

        public void BlendInto(AnimationTrack track, float time, int frameStamp, float blend)
        {
            // Read before the stamp is overwritten. If the outgoing state drove this binding in
            // the same layer, the blend starts from its sample, otherwise from the value of the
            // layers below.
            var fromCurrent = LayerStamp == frameStamp;
            LayerStamp = frameStamp;
            NextStamp = frameStamp;
            switch (property)
            {
                case AnimationTrackProperty.LocalRotation:
                    layerRotation = Quaternion.Slerp(fromCurrent ? layerRotation : rotation, track.SampleRotation(time), blend);
                    break;
                case AnimationTrackProperty.Active or AnimationTrackProperty.RendererEnabled:
                    // Flags cannot be blended, so they change over at the middle of the fade.
                    layerFlag = blend >= 0.5f ? track.SampleFlag(time) : fromCurrent ? layerFlag : flag;
                    break;
                default:
                    layerVector = Vector3.Lerp(fromCurrent ? layerVector : vector, track.SampleVector(time), blend);
                    break;
            }
        }

        /// <summary>
        /// Fades all three kinds without asking for the property, since Write uses only the one
        /// that suits it. At a blend of 0.25 a layer value of 8 over 0 becomes 6.
        /// </summary>
        public void FadeLayerTowardsBelow(float blend)
        {
            layerVector = Vector3.Lerp(layerVector, vector, blend);
            layerRotation = Quaternion.Slerp(layerRotation, rotation, blend);
            if (blend >= 0.5f)
            {
                layerFlag = flag;
            }
        }

        public void MixLayer(float weight)
        {
            // Full weight replaces the value outright; below that the layer is mixed in by its
            // share, so 10 over 0 at weight 0.3 gives 3, and flags take the layer's value from 0.5
            // on.
            if (weight >= 1f)
            {
                vector = layerVector;
                rotation = layerRotation;
                flag = layerFlag;
                return;
            }
            vector = Vector3.Lerp(vector, layerVector, weight);
            rotation = Quaternion.Slerp(rotation, layerRotation, weight);
            if (weight >= 0.5f)
            {
                flag = layerFlag;
            }
        }

        public void Write()
        {
            // An animated child may be destroyed while its binding stays in the array until the
            // next Rebind.
            if (transform.IsDestroyed)
            {
                return;
            }
            switch (property)
            {
                case AnimationTrackProperty.LocalPosition:
                    if (transform.LocalPosition != vector)
                    {
                        transform.LocalPosition = vector;
                    }
                    break;
                case AnimationTrackProperty.LocalScale:
                    if (transform.LocalScale != vector)
                    {
                        transform.LocalScale = vector;
                    }
                    break;
                case AnimationTrackProperty.LocalRotation:
                    if (transform.LocalRotation != rotation)
                    {
                        transform.LocalRotation = rotation;
                    }
                    break;
                case AnimationTrackProperty.Active:
                    transform.GameObject.SetActive(flag);
                    break;
                case AnimationTrackProperty.RendererEnabled:
                    if (renderer is { IsDestroyed: false })
                    {
                        renderer.Enabled = flag;
                    }
                    break;
            }
        }

        public void Restore()
        {
            // Makes the rest values the current ones, so that Write puts them back on the object.
            BeginFrame();
            Write();
        }
    }
}
