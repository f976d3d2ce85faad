using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Tutorial;

/// <summary>What a scripted step does while it lasts, beyond its action on leaving.</summary>
public enum During
{
    Nothing,
    /// <summary>The tiles glide to their places and sizes.</summary>
    Gather,
    /// <summary>From clock 2 the centre tile appears, with the swap sound.</summary>
    RevealCentre,
    /// <summary>The level's sliding tile moves onto the centre; on leaving the two are swapped.</summary>
    Slide,
}

/// <summary>
/// One scripted step of a demonstration: it leaves once its clock passes <see cref="Leave"/>, and on leaving
/// puts <see cref="Sprite"/> into overlay number <see cref="Number"/> (typed), writes <see cref="Text"/> into
/// the corner indicator, shows tile <see cref="Show"/> and draws corner 0's link.
/// </summary>
public readonly record struct ScriptStep(float Leave, string? Text = null, int Number = -1, int Sprite = 0, int Show = -1,
    bool Link = false, During During = During.Nothing);

/// <summary>How the tiles move while a level is played.</summary>
public enum PlayAnimation
{
    None,
    /// <summary>The three tiles of corner 0 breathe, the tiles of value 1 in opposite phase.</summary>
    Breathe,
    /// <summary>The bottom-left corner tile and every tile of value 7 pulse.</summary>
    SevenPulse,
}

/// <summary>
/// One row of the tutorial: its steps, its header, what the board shows of itself and how the level is
/// guided. Cell and corner sets are bit masks (bit i = cell or corner i); -1 leaves them as the level before.
/// </summary>
public sealed record TutorialLevel
{
    public required Step First { get; init; }
    public required Step Play { get; init; }
    public Step Finished => Play + 1;
    public required T Header { get; init; }
    /// <summary>The demonstration's scripted steps, from <see cref="First"/> on; empty for the played levels.</summary>
    public ScriptStep[] Script { get; init; } = [];
    /// <summary>The cell that slides onto the centre at the end of the demonstration.</summary>
    public int SlideCell { get; init; }
    /// <summary>The rule line once the demonstration's swap is made.</summary>
    public string? HelpAfterSwap { get; init; }
    /// <summary>The rule line at set-up: null leaves it; transparent for the demonstrations.</summary>
    public string? Help { get; init; }
    public bool HelpTransparent { get; init; }
    /// <summary>The rule line follows corner 0: target, current sum and target again.</summary>
    public bool HelpFollowsCorner0 { get; init; }
    /// <summary>Corners the overlay draws (1: corner 0, 2: corners 0 and 1, 4: all).</summary>
    public required int OverlayCorners { get; init; }
    public int Tiles { get; init; } = -1;
    public int Indicators { get; init; } = -1;
    public int Links { get; init; } = -1;
    /// <summary>Corner 0's indicator starts empty.</summary>
    public bool EmptyIndicator { get; init; }
    /// <summary>The typing cue is armed for this level's first step.</summary>
    public bool ArmsTyping { get; init; }
    public PlayAnimation Animation { get; init; }
    /// <summary>The swap pictogram breathes beside the board while the level is played.</summary>
    public bool SwapPictogram { get; init; }
    /// <summary>The swap pictogram is put away every frame once the level is finished.</summary>
    public bool HidesHelpersWhenFinished { get; init; }
    /// <summary>The rule line is hidden every frame once the level is finished.</summary>
    public bool HidesHelpWhenFinished { get; init; }

    /// <summary>Whether a step belongs to this level's demonstration.</summary>
    public bool IsScripted(Step step) => step >= First && step < Play && Script.Length > 0;

    const int All = 0x1FF, AllCorners = 0xF;
    const string Rule = "\u2211 {\u2206}\n\n";
    static readonly string Check = "\uF00C";

    /// <summary>The ten levels in order.</summary>
    public static readonly TutorialLevel[] All10 =
    [
        new()
        {
            First = Step.FirstLevel0, Play = Step.FirstLevelPlay, Header = T.TutorialLevel0, Script = Demo([1, 2, 1], "0", "0+1", "0+1+0",
                ["0+1", "1", "1 {", "1 { ", "1 { }"], ["1 {0}", "1 {0+1}", "1 {0+1+0}", "1 {0+1}"], "1 {1}", "1 {" + Check + "}", 2.5f),
            SlideCell = 0, HelpAfterSwap = "\u2211 {\u2206}\n1 {0-1}\n", Help = EyeOn, HelpTransparent = true,
            OverlayCorners = 1, Tiles = 0, Indicators = 1, Links = 0, EmptyIndicator = true, ArmsTyping = true,
            Animation = PlayAnimation.Breathe, SwapPictogram = true, HidesHelpersWhenFinished = true,
        },
        new()
        {
            First = Step.SecondLevel0, Play = Step.SecondLevelPlay, Header = T.TutorialLevel1, Script = Demo([3, 3, 3], "2", "2+2", "2+2+2",
                ["2+4", "6", "6 {", "6 { ", "6 { }"], ["6 {2}", "6 {2+2}", "6 {2+2+2}", "6 {2+4}"], "6 {6}", "6 {" + Check + "}", 2f),
            SlideCell = 1, HelpAfterSwap = "\u2211 {\u2206}\n6 {7-6}\n", Help = EyeOn, HelpTransparent = true,
            OverlayCorners = 1, Tiles = 0, Indicators = 1, Links = 0, EmptyIndicator = true, ArmsTyping = true,
            Animation = PlayAnimation.Breathe,
        },
        new()
        {
            First = Step.ThirdLevelPlay, Play = Step.ThirdLevelPlay, Header = T.TutorialLevel2, Help = Rule, HelpFollowsCorner0 = true,
            OverlayCorners = 1, Tiles = 0b11011, Indicators = 1, Links = 1, EmptyIndicator = true, ArmsTyping = true,
            HidesHelpWhenFinished = true,
        },
        Played(Step.FourthLevelPlay, T.TutorialLevel3, 2, 0b111111, 0b11, 0b11, Rule),
        Played(Step.FifthLevelPlay, T.TutorialLevel4, 2, 0b111111, 0b11, 0b11, null),
        Played(Step.SixthLevelPlay, T.TutorialLevel5, 4, All, AllCorners, AllCorners, null) with
        {
            Animation = PlayAnimation.SevenPulse, HidesHelpersWhenFinished = true,
        },
        Played(Step.SeventhLevelPlay, T.TutorialLevel6, 4, All, AllCorners, AllCorners, null),
        Played(Step.EightthLevelPlay, T.TutorialLevel7, 4, -1, -1, -1, null),
        Played(Step.NinthLevelPlay, T.TutorialLevel8, 4, -1, -1, -1, null),
        Played(Step.TenthLevelPlay, T.TutorialLevel9, 4, -1, -1, -1, null),
    ];

    const string EyeOn = "\uF06E";

    static TutorialLevel Played(Step play, T header, int overlay, int tiles, int indicators, int links, string? help) => new()
    {
        First = play, Play = play, Header = header, OverlayCorners = overlay, Tiles = tiles, Indicators = indicators, Links = links,
        Help = help,
    };

    /// <summary>
    /// A demonstration: the corner's three numbers typed one by one (overlay numbers 1, 0 and 2 take
    /// <paramref name="sprites"/> in turn), the sum condensed and the braces written, then the tiles shown one by one
    /// as the difference is written out, the check mark, the centre tile, and the swap.
    /// </summary>
    static ScriptStep[] Demo(int[] sprites, string one, string two, string three, string[] condense, string[] reveal, string balanced,
        string check, float first) =>
    [
        new(first, During: During.Gather),
        new(2, one, Number: 1, Sprite: sprites[0]),
        new(2, two, Number: 0, Sprite: sprites[1]),
        new(2, three, Number: 2, Sprite: sprites[2]),
        new(2),
        new(0.5f, condense[0]), new(0.5f, condense[1]), new(0.5f, condense[2]), new(0.5f, condense[3]), new(0.5f, condense[4]),
        new(0.5f),
        new(2, reveal[0], Show: 1),
        new(2, reveal[1], Show: 0),
        new(2, reveal[2], Show: 3, Link: true),
        new(2, reveal[3]),
        new(0.5f, balanced),
        new(2, check),
        new(4, During: During.RevealCentre),
        new(2, During: During.Slide),
    ];
}
