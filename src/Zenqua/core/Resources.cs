using Zenqua.Platform;

namespace Zenqua;

/// <summary>Shared assets of the scene (sprites, colours) and the game's fixed tables.</summary>
public sealed partial class Resources : Behaviour
{
    public override int StepOrder => StepOrders.Controller;
    public static Resources Instance() => SceneSingleton<Resources>.Get();
}
