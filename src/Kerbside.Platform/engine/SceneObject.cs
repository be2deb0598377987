using System.Numerics;

namespace Kerbside.Platform.Engine;

/// <summary>
/// One object of a scene: a name, a tag, a pose, children, components and an active flag.
/// The world is y up, z forward and x right; rotations are quaternions, angles in degrees.
/// Scale is a property of the object's own look and shape and is not inherited by children.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
        ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
    }

    public Scene Scene { get; }
    public string Name { get; set; }

    /// <summary>Case-sensitive tag; rules compare it for exact equality.</summary>
    public string Tag { get; set; } = "";

    public SceneObject? Parent { get; private set; }
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Size of the object's own shape in metres (not inherited).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Bumped on every pose change, so that caches (physics, renderer) can tell what moved.</summary>
    public int PoseVersion { get; private set; }

    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TouchPose(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); TouchPose(); }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), the rotation applied roll, pitch, then yaw.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));

    private void TouchPose()
    {
        PoseVersion++;
        for (int i = 0; i < children.Count; i++) children[i].TouchPose();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var pos = Position;
        var rot = Rotation;
        if (Parent is null) Scene.roots.Remove(this);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null) Scene.roots.Add(this);
        else parent.children.Add(this);
        Scene.TouchHierarchy();
        if (keepWorldPose) SetPose(pos, rot);
        else TouchPose();
        Scene.RefreshHierarchy(this, Parent?.ActiveInHierarchy ?? true);
    }

    /// <summary>Shows or hides the object (and with it its children).</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Scene.RefreshHierarchy(this, Parent?.ActiveInHierarchy ?? true);
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Scene.Attach(this, c);
        return c;
    }

    /// <summary>Adds an already made component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Scene.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into);
    }

    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    public override string ToString() => $"{Name} [{Tag}]";
}
