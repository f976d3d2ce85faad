namespace Zenqua.Platform;

/// <summary>
/// A picture the game draws, named by a key that the backend turns into a texture (the desktop backend
/// paints them at start-up; the headless host needs no pixels). Size is in world units at scale 1 for
/// sprites, in canvas units for UI images.
/// </summary>
public sealed class SpriteAsset(string key, float width, float height)
{
    public string Key { get; } = key;
    public float Width { get; } = width;
    public float Height { get; } = height;
    /// <summary>Backend texture, attached by the host.</summary>
    public object? Native { get; set; }
    public override string ToString() => Key;
}
