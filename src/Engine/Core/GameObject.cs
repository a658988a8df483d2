/*
 * Builds an object out of a component list around one Transform, whose parent links form the
 * object tree. Activity, pending destruction and scene membership are stored per object and
 * combined on demand by walking up those links, so a change on a parent shows on its children
 * without being copied down. Adding or removing a behaviour, switching activity and destroying
 * pass through the current engine's Lifecycle, while other components are told directly through
 * OnLiveStateChanged. Component queries scan the list in the order of adding and skip destroyed
 * entries; the tree-wide and scene-wide searches repeat that scan object by object.
 */
namespace Brightmoor.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// New objects go into the scene being loaded, else the active scene.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Kept in the order of adding, with the Transform put in first by the constructor; that order
    /// decides which of several matches a query returns.
    /// </summary>
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;
    private string tag = Untagged;
    /// <summary>
    /// Scene reads this from the root of the tree, so the value on an object that has a parent is
    /// not consulted.
    /// </summary>
    internal Scene? RootScene;
    internal bool DestroyRequested;
    // The engine it was made in, whose count of collision listeners its behaviours add to and take from.
    private readonly GameEngine engine;

    /// <summary>
    /// The Transform is attached before the object joins a scene, because Scene and the activity
    /// checks go through it. It enters the list directly and not through AddComponent, so
    /// OnAttached is not called from here. Reading GameEngine.Current starts an engine if there is
    /// none.
    /// </summary>
    public GameObject(string name = "GameObject")
    {
        engine = GameEngine.Current;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        GameEngine.Current.Scenes.SceneForNewObjects.AddRoot(this);
    }

    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        // The object is already in its scene at this point: a type that AddComponent rejects
        // throws from here and leaves it there with the components added so far.
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>How many of its behaviours handle collision notices, so physics can pass over a crowd's silent bumps without a look at each.</summary>
    internal int CollisionListeners { get; private set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The layer number, 0 to 31; see <see cref="Layers"/> for names.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // LayerMask gives each layer one bit of an int, so 31 is the highest number a mask can
            // include.
            if (value is < 0 or > 31)
            {
                Diagnostics.Log.Error($"Layer {value} for '{Name}' is outside 0 to 31; the layer is unchanged.");
                return;
            }
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents only.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive object on the way up is enough for false. The cost grows with depth, as
            // nothing is cached.
            for (var current = Transform; current is not null; current = current.Parent)
            {
                if (!current.GameObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    /// <summary>Whether destruction has been requested for this object or one above it.</summary>
    internal bool IsBeingDestroyed
    {
        get
        {
            for (var current = Transform; current is not null; current = current.Parent)
            {
                if (current.GameObject.DestroyRequested)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True when its scene has finished loading, so its components may be told about their life.</summary>
    internal bool IsInLiveScene => Scene?.IsActivated ?? false;

    /// <summary>
    /// <see cref="ActiveInHierarchy"/>, <see cref="IsInLiveScene"/> and not <see cref="IsBeingDestroyed"/>, in one walk up
    /// the parents instead of three: physics asks it of every body every step.
    /// </summary>
    internal bool IsLiveAndStaying
    {
        get
        {
            var current = Transform;
            while (true)
            {
                var gameObject = current.GameObject;
                if (!gameObject.activeSelf || gameObject.DestroyRequested)
                {
                    return false;
                }
                var parent = current.Parent;
                if (parent is null)
                {
                    // The scene is checked at the root alone, where RootScene counts; a root
                    // without a scene is not live.
                    return gameObject.RootScene?.IsActivated ?? false;
                }
                current = parent;
            }
        }
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        // Must be read before the flag changes, since the comparison afterwards needs the old
        // state. Under an inactive parent it is false before and after, so activeSelf changes but
        // no refresh follows until the parent is switched on.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// The caller passes the state from before its change; the tree is refreshed only when the
    /// effective state differs, which spares a walk over all the children otherwise.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (ActiveInHierarchy != wasActive)
        {
            GameEngine.Current.Lifecycle.RefreshTree(this);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type)
                                    ?? throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type)));
        return AddComponent(component);
    }

    /// <summary>
    /// Both public overloads end here. The component knows its object and is in the list before
    /// OnAttached runs, so that callback can already find it and its siblings with GetComponent.
    /// </summary>
    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        }
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        if (component is Behaviour behaviour)
        {
            if ((behaviour.Traits & BehaviourTraits.CollisionNotices) != 0)
            {
                CollisionListeners++;
                // Uses the engine stored at construction, not the current one, so that the later
                // subtraction reaches the same counter even if another engine has become current
                // meanwhile.
                engine.CollisionListeners++;
            }
            GameEngine.Current.Lifecycle.Refresh(behaviour);
        }
        else
        {
            component.OnLiveStateChanged();
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            // Retired while still listed and not yet marked destroyed, so Lifecycle sees the
            // behaviour in place on its object.
            GameEngine.Current.Lifecycle.Retire(behaviour);
        }
        // Remove returns false for a component that is not in the list, so a repeated call cannot
        // lower the counts twice.
        if (components.Remove(component) && component is Behaviour { Traits: var traits } && (traits & BehaviourTraits.CollisionNotices) != 0)
        {
            CollisionListeners--;
            engine.CollisionListeners--;
        }
        // Set before the notice, so that OnLiveStateChanged already reads the component as
        // destroyed.
        component.IsDestroyed = true;
        component.OnLiveStateChanged();
    }

    /// <summary>
    /// T may be an interface as well as a component type, since the test is a plain type match; the
    /// earliest added match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        // The null-forgiving mark hides that this is null when the method returns false, so
        // callers must check the result first.
        component = found!;
        return found is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list, which lets a search over many objects gather into one list.
    /// </summary>
    private void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>The first match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Repeated for each child through the recursion, so an inactive child is passed over
        // together with everything below it.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        // Own components go in before those of the children, giving the same depth-first order as
        // GetComponentInChildren.
        CollectComponents(into);
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>The first match on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var current = Transform; current is not null; current = current.Parent)
        {
            var gameObject = current.GameObject;
            if (!includeInactive && !gameObject.ActiveInHierarchy)
            {
                // Goes on upwards instead of stopping, because an object above an inactive one can
                // be active. With Town active, House inactive under it and Door under House, a
                // search from Door skips Door and House, then looks at Town.
                continue;
            }
            var found = gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with the tag, in scene order, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var gameObject in GameEngine.Current.Scenes.EnumerateLiveObjects())
        {
            // The tag is compared first because it is cheaper than the walk up the parents.
            if (gameObject.CompareTag(tag) && gameObject.ActiveInHierarchy)
            {
                return gameObject;
            }
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var gameObject in GameEngine.Current.Scenes.EnumerateLiveObjects())
        {
            if (gameObject.CompareTag(tag) && gameObject.ActiveInHierarchy)
            {
                found.Add(gameObject);
            }
        }
        return found.ToArray();
    }

    /// <summary>The first active object with the name, or a path such as "World/Town/Well", or null.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        // For "World/Town/Well" the slash is at 5: objects named "World" are sought, and
        // "Town/Well" is looked up below each one. Without a slash the index is -1 and the whole
        // text is the name.
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var gameObject in GameEngine.Current.Scenes.EnumerateLiveObjects())
        {
            if (gameObject.Name != first || !gameObject.ActiveInHierarchy)
            {
                continue;
            }
            if (slash < 0)
            {
                return gameObject;
            }
            var found = gameObject.Transform.Find(nameOrPath[(slash + 1)..]);
            // A missing or inactive target does not end the search; another object with the same
            // first name may still hold the path.
            if (found is not null && found.GameObject.ActiveInHierarchy)
            {
                return found.GameObject;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var gameObject in GameEngine.Current.Scenes.EnumerateLiveObjects())
        {
            if (includeInactive || gameObject.ActiveInHierarchy)
            {
                gameObject.CollectComponents(found);
            }
        }
        return found.ToArray();
    }

    internal override void DestroyNow() => GameEngine.Current.Lifecycle.DestroyTree(this);

    /// <summary>
    /// Marks this object and its components but does not visit its children. The components stay
    /// listed, yet queries pass over them, and AddComponent now throws.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        // OnLiveStateChanged must not remove components from this object here, as changing the
        // list during the loop makes the enumeration throw.
        foreach (var component in components)
        {
            component.IsDestroyed = true;
            component.OnLiveStateChanged();
        }
    }
}
