namespace Zenqua.Platform;

/// <summary>
/// State that a static face of the game serves but that belongs to one scene: <see cref="Value"/> is the
/// running scene's own object, made on first use. Outside any scene (a test of the record alone) it is the
/// flow of control's own object instead, so nothing is ever shared between two flows.
/// </summary>
public static class SceneLocal<T> where T : class, new()
{
    static readonly int slot = SceneLocalSlots.Take();
    static readonly AsyncLocal<T?> detached = new();

    public static T Value
    {
        get
        {
            if (Scene.Current is { } scene) return scene.Local(slot, static _ => new T());
            return detached.Value ??= new T();
        }
    }
}

/// <summary>The controller pattern: one object of the type per scene, found on first use and remembered by the scene.</summary>
public static class SceneSingleton<T> where T : class
{
    static readonly int slot = SceneLocalSlots.Take();

    public static T Get()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("no scene is running: " + typeof(T).Name + " has none to be found in");
        return scene.Local(slot, static s => s.Find<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene"));
    }
}

static class SceneLocalSlots
{
    static int next = -1;
    public static int Take() => Interlocked.Increment(ref next);
}
