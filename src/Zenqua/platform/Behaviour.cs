namespace Zenqua.Platform;

/// <summary>
/// Code attached to a scene object. The scene calls, in this order over an object's life:
/// <see cref="OnCreate"/> once when the scene is built, <see cref="OnActivate"/> whenever the object
/// becomes active in the hierarchy, <see cref="OnStart"/> once before its first step,
/// <see cref="OnStep"/> once per frame while active, <see cref="OnDeactivate"/>, and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Behaviour
{
    public SceneObject Owner { get; internal set; } = null!;
    public Scene Scene => Owner.Scene;
    internal bool Created, Started, Activated;
    internal int CreationIndex;

    /// <summary>Step order: controllers first, then boards, tiles, links, overlay, screens.</summary>
    public virtual int StepOrder => StepOrders.Screen;

    public bool IsActive => Owner.ActiveInHierarchy;

    public virtual void OnCreate() { }
    public virtual void OnActivate() { }
    public virtual void OnStart() { }
    public virtual void OnStep() { }
    public virtual void OnDeactivate() { }
    public virtual void OnDestroy() { }
}

public static class StepOrders
{
    public const int Controller = 0;
    public const int Board = 100;
    public const int Tile = 200;
    public const int Link = 300;
    public const int Overlay = 400;
    public const int Screen = 500;
}

/// <summary>Pointer events on the object pressed by the pointer.</summary>
public interface IPointerHandler
{
    void OnPointerDown() { }
    /// <summary>Each frame while the pointer, pressed on this object, is held.</summary>
    void OnPointerDrag() { }
    void OnPointerUp() { }
}

/// <summary>Trigger overlaps between objects with colliders.</summary>
public interface ITriggerHandler
{
    void OnTriggerStay(SceneObject other);
    void OnTriggerExit(SceneObject other);
}

/// <summary>Who gets a key release first, after a focused text input: the screen, the keyboard focus, the board.</summary>
public enum InputLayer
{
    Screen,
    Focus,
    Board,
    /// <summary>Whatever no other handler took: the back key's last resort.</summary>
    Fallback,
}

/// <summary>
/// Key releases, offered to active handlers layer by layer (then in creation order) until one reports it
/// handled the key.
/// </summary>
public interface IKeyHandler
{
    InputLayer Layer => InputLayer.Screen;
    bool OnKeyReleased(Key key);
}

/// <summary>A screen whose only key is the back key (Escape).</summary>
public interface IBackHandler : IKeyHandler
{
    void OnBack();

    bool IKeyHandler.OnKeyReleased(Key key)
    {
        if (key != Key.Escape) return false;
        OnBack();
        return true;
    }
}

/// <summary>Links opened on the device (a message link), delivered to every active handler of the scene.</summary>
public interface ILinkHandler
{
    void OnLink(IReadOnlyDictionary<string, string> query);
}
