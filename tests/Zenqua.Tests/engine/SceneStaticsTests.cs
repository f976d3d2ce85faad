/*
 * Plants stale values in private static fields through reflection, starts a new game scene, and
 * checks that each field is back at its starting value.
 */
using System.Reflection;
using Zenqua.App;
using Zenqua.Menus;

namespace Zenqua.Tests.Engine;

[Collection("Scene")]
public sealed class SceneStaticsTests
{
    [Fact]
    public void Building_a_scene_resets_the_statics_a_previous_scene_left_behind()
    {
        var fields = new (Type Type, string Name, object? Left, object? Fresh)[]
        {
            (typeof(VideoButton), "lastText", "00:59:59", null),
            (typeof(VideoButton), "lastSecond", 42L, long.MinValue),
            (typeof(TintColorMenu), "randomLabels", new[] { "stale" }, null),
        };
        // Throws with the type and field name when a field is renamed or removed, so the table
        // above must follow such changes.
        static FieldInfo Field(Type type, string name) =>
            type.GetField(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) ?? throw new MissingFieldException(type.Name, name);
        // Must come before the start below, since building the scene is what resets the fields.
        foreach (var f in fields) Field(f.Type, f.Name).SetValue(null, f.Left);

        using var host = HeadlessGame.Start();

        foreach (var f in fields) Assert.True(Equals(f.Fresh, Field(f.Type, f.Name).GetValue(null)), f.Type.Name + "." + f.Name + " was kept");
    }
}
