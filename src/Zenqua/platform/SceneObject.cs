using System.Numerics;

namespace Zenqua.Platform;

/// <summary>
/// A node of the scene: a transform (local position and scale, world values through the parent),
/// an activation flag that children follow, and the behaviours attached to it. Subclasses are the
/// drawable kinds; a plain SceneObject is a group.
/// </summary>
public class SceneObject
{
    readonly List<SceneObject> children = [];
    readonly List<Behaviour> behaviours = [];
    bool activeSelf = true;
    Vector3 localPosition;
    Vector3 localScale = Vector3.One;

    public SceneObject(string name) { Name = name; }

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public Scene Scene { get; internal set; } = null!;
    public List<SceneObject> Children => children;
    public List<Behaviour> Behaviours => behaviours;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    internal bool Destroyed { get; set; }

    /// <summary>Half extents of the trigger area in local units; zero means no collider.</summary>
    public Vector2 ColliderHalfSize { get; set; }
    public bool HasCollider => ColliderHalfSize != Vector2.Zero;

    /// <summary>UI objects live on the canvas (1080 × 1920 units, origin top-left, y down).</summary>
    public virtual bool IsUi => Parent?.IsUi ?? false;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 WorldScale => Parent == null ? localScale : Parent.WorldScale * localScale;

    public Vector3 WorldPosition
    {
        get => Parent == null ? localPosition : Parent.WorldPosition + Parent.WorldScale * localPosition;
        set
        {
            if (Parent == null) { localPosition = value; return; }
            var s = Parent.WorldScale;
            var p = value - Parent.WorldPosition;
            localPosition = new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
        }
    }

    public T Add<T>(T child) where T : SceneObject
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        if (Scene != null) Scene.Attach(child, ActiveInHierarchy);
        return child;
    }

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Owner = this;
        behaviours.Add(behaviour);
        Scene?.Register(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours) if (b is T t) return t;
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Scene == null) return;
        Scene.Structure++;
        UpdateHierarchy(Parent == null || Parent.ActiveInHierarchy);
    }

    internal void UpdateHierarchy(bool parentActive)
    {
        bool now = parentActive && activeSelf && !Destroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            foreach (var b in behaviours) Scene.Activate(b);
            for (int i = 0; i < children.Count; i++) children[i].UpdateHierarchy(true);
        }
        else
        {
            foreach (var b in behaviours) Scene.Deactivate(b);
            for (int i = 0; i < children.Count; i++) children[i].UpdateHierarchy(false);
        }
    }

    /// <summary>Removes the object and its children from the scene.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        if (ActiveInHierarchy) UpdateHierarchyForDestroy();
        Destroyed = true;
        Parent?.children.Remove(this);
        Parent = null;
        Scene?.Detach(this);
    }

    void UpdateHierarchyForDestroy()
    {
        activeSelf = false;
        UpdateHierarchy(false);
    }

    /// <summary>The first descendant (or this object) with the given name.</summary>
    public SceneObject? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in children) { var f = c.Find(name); if (f != null) return f; }
        return null;
    }

    public override string ToString() => Name;
}
