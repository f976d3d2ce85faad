using Zenqua.Platform;

namespace Zenqua.Toolkit;

/// <summary>
/// The title bar of a screen. The screen only says what its title is (<see cref="Source"/>); once per
/// frame, after the screens have stepped, the title shows it through the achievement notifier, so an
/// announcement appears in whichever screen is showing without the screens knowing about it (<see cref="Announce"/>).
/// </summary>
public sealed class ScreenTitle : Behaviour
{
    /// <summary>The label shown; the component lives on it and is active exactly when the label is.</summary>
    public Label Label { get; private init; } = null!;

    /// <summary>The screen's own title: what shows when nothing is announced.</summary>
    public string Source { get; set; } = "";

    /// <summary>After the screens, which set their titles in their own steps.</summary>
    public override int StepOrder => StepOrders.Screen + 1;

    /// <summary>Puts the title component on a label, or returns the one already there.</summary>
    public static ScreenTitle On(Label label) =>
        label.GetBehaviour<ScreenTitle>() ?? label.AddBehaviour(new ScreenTitle { Label = label });

    /// <summary>Says what a screen's title is; the label's title component shows it. Labels get theirs with the layout.</summary>
    public static void Set(Label? label, string text)
    {
        if (label?.GetBehaviour<ScreenTitle>() is { } title) title.Source = text;
    }

    /// <summary>
    /// What turns a screen's own title into the one shown (the achievement notifier's announcement); the scene's
    /// builder sets it, and without one the title is shown as it is.
    /// </summary>
    public static Func<string, string>? Announce { get => SceneLocal<Hook>.Value.announce; set => SceneLocal<Hook>.Value.announce = value; }

    sealed class Hook { public Func<string, string>? announce; }

    public override void OnStep() => Label.Text = Announce is { } announce ? announce(Source) : Source;
}
