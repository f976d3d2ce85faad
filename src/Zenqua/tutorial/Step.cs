namespace Zenqua.Tutorial;

/// <summary>
/// The tutorial script's states. Levels 1 and 2 run nineteen scripted steps each (the same suffixes in the
/// same order), then play and finish; every later level has a play step and a finished step.
/// </summary>
public enum Step
{
    FirstLevel0, FirstLevel1, FirstLevel2, FirstLevel3, FirstLevel4, FirstLevel4a, FirstLevel4b, FirstLevel4c,
    FirstLevel4d, FirstLevel4e, FirstLevel4f, FirstLevel5, FirstLevel5a, FirstLevel5b, FirstLevel5c, FirstLevel5d,
    FirstLevel5e, FirstLevel5f, FirstLevel5g, FirstLevelPlay, FirstLevelFinished,
    SecondLevel0, SecondLevel1, SecondLevel2, SecondLevel3, SecondLevel4, SecondLevel4a, SecondLevel4b, SecondLevel4c,
    SecondLevel4d, SecondLevel4e, SecondLevel4f, SecondLevel5, SecondLevel5a, SecondLevel5b, SecondLevel5c, SecondLevel5d,
    SecondLevel5e, SecondLevel5f, SecondLevel5g, SecondLevelPlay, SecondLevelFinished,
    ThirdLevelPlay, ThirdLevelFinished,
    FourthLevelPlay, FourthLevelFinished,
    FifthLevelPlay, FifthLevelFinished,
    SixthLevelPlay, SixthLevelFinished,
    SeventhLevelPlay, SeventhLevelFinished,
    EightthLevelPlay, EightthLevelFinished,
    NinthLevelPlay, NinthLevelFinished,
    TenthLevelPlay, TenthLevelFinished,
}
