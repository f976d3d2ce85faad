namespace Zenqua.Platform;

/// <summary>
/// The controller pattern: one object of the type per scene, found on first use and remembered
/// until another scene is built.
/// </summary>
public static class SceneSingleton<T> where T : class
{
    static T? cached;
    static int generation = -1;

    public static T Get()
    {
        if (generation != Scene.Generation || cached == null)
        {
            cached = Scene.Current.Find<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene");
            generation = Scene.Generation;
        }
        return cached;
    }
}
