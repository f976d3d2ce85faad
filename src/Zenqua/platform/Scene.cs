using System.Numerics;

namespace Zenqua.Platform;

/// <summary>
/// The running scene: its objects, their behaviours and one frame in the fixed order
/// platform events (pointer, keys, text, links) → trigger overlaps → behaviour steps → tasks. The host draws after <see cref="Frame"/>
/// and then calls <see cref="EndFrame"/>.
/// </summary>
public sealed class Scene
{
    // The scene of this flow of control: set when a scene is built and whenever one runs a frame, carried into
    // the tasks, timers and threads it starts, and never seen by another flow. Two scenes in one process (tests
    // running side by side) each see their own.
    static readonly AsyncLocal<Scene?> current = new();

    /// <summary>The scene being run on this flow of control, or null before any; controllers' Instance() look here.</summary>
    public static Scene Current => current.Value!;

    // What the game's static faces serve for this scene (see SceneLocal), one slot per type.
    // Room for every slot the game takes, so that a first use in a steady frame costs only its own object.
    object?[] locals = new object?[64];
    readonly Lock localsLock = new();

    readonly List<SceneObject> roots = [];
    readonly List<Behaviour> behaviours = [];
    Behaviour[] stepList = [];
    bool stepListDirty = true;
    // Key and link handlers in routing order, rebuilt with the step list.
    Behaviour[] keyHandlers = [];
    Behaviour[] linkHandlers = [];
    int creationCounter;
    bool built;

    // Pointer routing state.
    UiObject? pressedUi;
    SceneObject? pressedWorld;
    bool wasHeld;
    Vector2 lastPointerCanvas;
    ScrollView? pressedScroll;
    Vector2 pressPoint;

    // Trigger state: colliders and which pairs overlapped on the last step.
    readonly List<SceneObject> colliders = [];
    bool[] overlapping = [];
    int colliderStructure = -1;

    public Scene(Services services)
    {
        Services = services;
        Tasks = new TaskRunner(services.Diagnostics);
        Camera = new Camera("Main Camera");
        Add(Camera);
        MakeCurrent();
    }

    /// <summary>Makes this the scene that static faces on this flow of control serve.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>The scene's value in a slot, made by <paramref name="create"/> on first use.</summary>
    internal T Local<T>(int slot, Func<Scene, T> create) where T : class
    {
        var table = locals;
        if (slot < table.Length && table[slot] is T found) return found;
        lock (localsLock)
        {
            if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
            if (locals[slot] is T raced) return raced;
            var made = create(this);
            locals[slot] = made;
            return made;
        }
    }

    public Services Services { get; }
    public Input Input { get; } = new();
    public TaskRunner Tasks { get; }
    public Camera Camera { get; }
    public CanvasFit Canvas { get; } = new();
    public List<SceneObject> Roots => roots;
    /// <summary>Bumped on activation and hierarchy changes.</summary>
    public int Structure { get; internal set; }
    /// <summary>The UI object that has keyboard focus, if any (a focused text field receives typing).</summary>
    public TextInput? FocusedInput { get; set; }

    public T Add<T>(T root) where T : SceneObject
    {
        roots.Add(root);
        Attach(root, true);
        return root;
    }

    internal void Attach(SceneObject obj, bool parentActive)
    {
        obj.Scene = this;
        foreach (var b in obj.Behaviours) Register(b);
        foreach (var c in obj.Children) Attach(c, false);
        Structure++;
        if (built) obj.UpdateHierarchy(parentActive);
    }

    internal void Detach(SceneObject obj)
    {
        roots.Remove(obj);
        foreach (var b in obj.Behaviours)
        {
            if (b.Created) b.OnDestroy();
            behaviours.Remove(b);
        }
        foreach (var c in obj.Children) Detach(c);
        if (pressedWorld == obj) pressedWorld = null;
        if (pressedUi == obj) pressedUi = null;
        stepListDirty = true;
        Structure++;
    }

    internal void Register(Behaviour b)
    {
        if (behaviours.Contains(b)) return;
        b.CreationIndex = creationCounter++;
        behaviours.Add(b);
        stepListDirty = true;
        if (built)
        {
            b.Created = true;
            b.OnCreate();
        }
    }

    /// <summary>Finishes building: creates every behaviour, then activates the active hierarchy.</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Created) continue;
            b.Created = true;
            b.OnCreate();
        }
        foreach (var r in roots.ToArray()) r.UpdateHierarchy(true);
    }

    internal void Activate(Behaviour b)
    {
        if (!b.Created || b.Activated) return;
        b.Activated = true;
        b.OnActivate();
    }

    internal void Deactivate(Behaviour b)
    {
        if (!b.Activated) return;
        b.Activated = false;
        b.OnDeactivate();
    }

    /// <summary>The first behaviour of the type in the scene.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var b in behaviours) if (b is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of game logic; the host then draws.</summary>
    public void Frame()
    {
        if (IsShutDown) return;
        MakeCurrent();
        if (stepListDirty) RebuildLists();
        RoutePointer();
        RouteKeys();
        RouteText();
        RouteLinks();
        StepTriggers();
        StepBehaviours();
        Tasks.Resume(endOfFrame: false);
        // This frame's key releases and typing are consumed; a host that runs several updates per drawn frame must not replay them.
        Input.EndFrame();
    }

    /// <summary>Called by the host after drawing: tasks waiting for the end of the frame resume.</summary>
    public void EndFrame() => Tasks.Resume(endOfFrame: true);

    /// <summary>Set once the scene was shut down; it runs no more frames.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Deactivates everything (shut-down), in reverse order of the roots; a second call does nothing.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        // The objects save and let go of what is theirs through the static faces: those serve this scene
        // while it shuts down, and whichever scene ran before afterwards.
        var previous = current.Value;
        MakeCurrent();
        try
        {
            for (int i = roots.Count - 1; i >= 0; i--) roots[i].SetActive(false);
            for (int i = roots.Count - 1; i >= 0; i--) roots[i].Destroy();
            Tasks.StopAll();
        }
        finally
        {
            current.Value = previous;
        }
    }

    void RebuildLists()
    {
        var list = behaviours.ToArray();
        Array.Sort(list, static (a, b) => a.StepOrder != b.StepOrder ? a.StepOrder.CompareTo(b.StepOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        stepList = list;
        var keys = behaviours.Where(static b => b is IKeyHandler).ToArray();
        Array.Sort(keys, static (a, b) =>
        {
            int la = (int)((IKeyHandler)a).Layer, lb = (int)((IKeyHandler)b).Layer;
            return la != lb ? la.CompareTo(lb) : a.CreationIndex.CompareTo(b.CreationIndex);
        });
        keyHandlers = keys;
        linkHandlers = behaviours.Where(static b => b is ILinkHandler).ToArray();
        stepListDirty = false;
    }

    static bool Receives(Behaviour b) => b.Activated && b.Started && b.Owner.ActiveInHierarchy;

    // ---- keys, text and links ----

    /// <summary>
    /// Each released key goes to the focused text input first, then to the active key handlers by layer
    /// (screen, keyboard focus, board); the first that reports it handled ends the key's route.
    /// </summary>
    void RouteKeys()
    {
        var keys = Input.ReleasedKeys;
        if (keys.IsEmpty) return;
        if (FocusedInput != null && !FocusedInput.ActiveInHierarchy) FocusedInput = null;
        foreach (var key in keys)
        {
            if (FocusedInput != null && FocusedInput.OnKeyReleased(key)) continue;
            var handlers = keyHandlers;
            for (int i = 0; i < handlers.Length; i++)
            {
                var b = handlers[i];
                if (Receives(b) && ((IKeyHandler)b).OnKeyReleased(key)) break;
            }
        }
    }

    /// <summary>Typed text goes to the focused text input, or nowhere.</summary>
    void RouteText()
    {
        var typed = Input.Typed;
        if (typed.Length == 0) return;
        if (FocusedInput == null || !FocusedInput.ActiveInHierarchy) return;
        foreach (var chunk in typed.GetChunks()) FocusedInput.Type(chunk.Span);
    }

    void RouteLinks()
    {
        var links = Input.Links;
        for (int l = 0; l < links.Count; l++)
        {
            var handlers = linkHandlers;
            for (int i = 0; i < handlers.Length; i++)
                if (Receives(handlers[i])) ((ILinkHandler)handlers[i]).OnLink(links[l]);
        }
    }

    void StepBehaviours()
    {
        if (stepListDirty) RebuildLists();
        var steps = stepList;
        for (int i = 0; i < steps.Length; i++)
        {
            var b = steps[i];
            if (!b.Activated || !b.Owner.ActiveInHierarchy) continue;
            if (!b.Started) { b.Started = true; b.OnStart(); if (!b.Activated) continue; }
            b.OnStep();
        }
    }

    // ---- pointer ----

    /// <summary>
    /// The pointer's presses and releases of this frame in the order they happened, then, while the button
    /// is held, one drag step at the pointer. A release where the pointer has moved since the last step
    /// first carries what is dragged there, so a quick gesture ends where the pointer went up.
    /// </summary>
    void RoutePointer()
    {
        var input = Input;
        var finalPosition = input.PointerPosition;
        bool pressedNow = false;
        foreach (var t in input.PointerTransitions)
        {
            input.PointerPosition = t.Position;
            var point = Canvas.ScreenToCanvas(t.Position);
            if (t.Down)
            {
                if (wasHeld) continue;
                PressAt(t.Position, point);
                wasHeld = true;
                pressedNow = true;
            }
            else
            {
                if (!wasHeld) continue;
                if (point != lastPointerCanvas) DragAt(point);
                ReleaseAt(point);
                wasHeld = false;
            }
        }
        input.PointerPosition = finalPosition;
        var canvasPoint = Canvas.ScreenToCanvas(finalPosition);
        if (wasHeld && (!pressedNow || canvasPoint != lastPointerCanvas)) DragAt(canvasPoint);
        if (input.WheelDelta != 0)
        {
            var target = HitScroll(canvasPoint);
            if (target != null)
            {
                // A wheel notch moves the list by exactly its step: it stops a running fling (as a touch
                // does) but starts none, or one notch would carry the list on to its end.
                target.RaiseDragged();
                target.ScrollBy(-input.WheelDelta);
            }
        }
    }

    void PressAt(Vector2 pixel, Vector2 canvasPoint)
    {
        pressedUi = HitUi(canvasPoint);
        pressedWorld = pressedUi == null ? HitWorld(pixel) : null;
        pressedScroll = pressedUi == null ? null : EnclosingScroll(pressedUi);
        pressPoint = canvasPoint;
        lastPointerCanvas = canvasPoint;
        if (pressedUi is TextInput ti) FocusedInput = ti;
        else if (pressedUi != null || pressedWorld != null) FocusedInput = null;
        if (pressedWorld != null) foreach (var b in pressedWorld.Behaviours) if (b is IPointerHandler h) h.OnPointerDown();
    }

    void DragAt(Vector2 canvasPoint)
    {
        if (pressedWorld != null && pressedWorld.ActiveInHierarchy)
        {
            var handlers = pressedWorld.Behaviours;
            for (int i = 0; i < handlers.Count; i++) if (handlers[i] is IPointerHandler h) h.OnPointerDrag();
        }
        // A press on a list entry that moves far enough becomes a drag of the list, not a click.
        if (pressedScroll != null && pressedUi != pressedScroll && Vector2.Distance(pressPoint, canvasPoint) > DragThreshold)
            pressedUi = pressedScroll;
        if (pressedUi is ScrollView sv && sv.ActiveInHierarchy)
        {
            // Listeners see the position before this step's move, so on release the last step carries on as a fling.
            sv.RaiseDragged();
            sv.ScrollBy(lastPointerCanvas.Y - canvasPoint.Y);
        }
        lastPointerCanvas = canvasPoint;
    }

    void ReleaseAt(Vector2 canvasPoint)
    {
        if (pressedWorld != null)
            foreach (var b in pressedWorld.Behaviours) if (b is IPointerHandler h) h.OnPointerUp();
        if (pressedUi is Button button && button.ActiveInHierarchy && button.Contains(canvasPoint)) button.Click();
        if (pressedUi is ScrollView sv) sv.RaiseReleased();
        pressedUi = null;
        pressedWorld = null;
        pressedScroll = null;
    }

    /// <summary>Canvas units a press may move before it turns into a drag of its list.</summary>
    public const float DragThreshold = 24f;

    static ScrollView? EnclosingScroll(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent) if (o is ScrollView sv) return sv;
        return null;
    }

    /// <summary>The topmost active UI pointer target under a canvas point (the last drawn wins).</summary>
    public UiObject? HitUi(Vector2 canvasPoint)
    {
        UiObject? hit = null;
        for (int i = 0; i < roots.Count; i++) HitUi(roots[i], canvasPoint, ref hit);
        return hit;
    }

    static void HitUi(SceneObject obj, Vector2 point, ref UiObject? hit)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj is UiObject ui && ui.IsPointerTarget && ui.Contains(point)) hit = ui;
        if (obj is ScrollView sv && !sv.Contains(point)) return; // clipped content
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) HitUi(children[i], point, ref hit);
    }

    ScrollView? HitScroll(Vector2 point)
    {
        ScrollView? found = null;
        for (int i = 0; i < roots.Count; i++) FindScroll(roots[i], point, ref found);
        return found;
    }

    static void FindScroll(SceneObject obj, Vector2 point, ref ScrollView? found)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj is ScrollView sv && sv.Contains(point)) found = sv;
        foreach (var c in obj.Children) FindScroll(c, point, ref found);
    }

    /// <summary>The nearest (lowest z) active world object with a collider and a pointer handler under a screen pixel.</summary>
    public SceneObject? HitWorld(Vector2 pixel)
    {
        var p = Camera.ScreenToWorld(pixel);
        SceneObject? best = null;
        float bestZ = float.MaxValue;
        for (int i = 0; i < roots.Count; i++) HitWorld(roots[i], new Vector2(p.X, p.Y), ref best, ref bestZ);
        return best;
    }

    static void HitWorld(SceneObject obj, Vector2 p, ref SceneObject? best, ref float bestZ)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.HasCollider && !obj.IsUi && HasPointerHandler(obj))
        {
            var w = obj.WorldPosition;
            var s = obj.WorldScale;
            var h = obj.ColliderHalfSize;
            if (MathF.Abs(p.X - w.X) <= h.X * MathF.Abs(s.X) && MathF.Abs(p.Y - w.Y) <= h.Y * MathF.Abs(s.Y) && w.Z < bestZ)
            {
                best = obj;
                bestZ = w.Z;
            }
        }
        foreach (var c in obj.Children) HitWorld(c, p, ref best, ref bestZ);
    }

    static bool HasPointerHandler(SceneObject obj)
    {
        foreach (var b in obj.Behaviours) if (b is IPointerHandler) return true;
        return false;
    }

    // ---- triggers ----

    void StepTriggers()
    {
        if (colliderStructure != Structure)
        {
            colliderStructure = Structure;
            colliders.Clear();
            for (int i = 0; i < roots.Count; i++) CollectColliders(roots[i]);
            overlapping = new bool[colliders.Count * colliders.Count];
        }
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                bool now = a.ActiveInHierarchy && b.ActiveInHierarchy && Overlaps(a, b);
                int key = i * n + j;
                if (now)
                {
                    overlapping[key] = true;
                    Notify(a, b, stay: true);
                    Notify(b, a, stay: true);
                }
                else if (overlapping[key])
                {
                    overlapping[key] = false;
                    Notify(a, b, stay: false);
                    Notify(b, a, stay: false);
                }
            }
        }
    }

    void CollectColliders(SceneObject obj)
    {
        if (obj.HasCollider && !obj.IsUi)
            foreach (var b in obj.Behaviours) if (b is ITriggerHandler) { colliders.Add(obj); break; }
        foreach (var c in obj.Children) CollectColliders(c);
    }

    /// <summary>Whether the trigger areas of two objects overlap where they are now.</summary>
    public static bool Overlaps(SceneObject a, SceneObject b)
    {
        var pa = a.WorldPosition; var pb = b.WorldPosition;
        var sa = a.WorldScale; var sb = b.WorldScale;
        float hx = a.ColliderHalfSize.X * MathF.Abs(sa.X) + b.ColliderHalfSize.X * MathF.Abs(sb.X);
        float hy = a.ColliderHalfSize.Y * MathF.Abs(sa.Y) + b.ColliderHalfSize.Y * MathF.Abs(sb.Y);
        return MathF.Abs(pa.X - pb.X) < hx && MathF.Abs(pa.Y - pb.Y) < hy;
    }

    static void Notify(SceneObject target, SceneObject other, bool stay)
    {
        var list = target.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerHandler h)
            {
                if (stay) h.OnTriggerStay(other); else h.OnTriggerExit(other);
            }
        }
    }
}
