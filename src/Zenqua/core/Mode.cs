namespace Zenqua.Core;

/// <summary>The kinds of play; each is a row of the series table.</summary>
public enum Mode
{
    Tutorials = 0,
    Quick = 1,
    Easy = 2,
    TopHard = 3,
    HardNoDelta = 4,
    Daily = 5,
    Timer = 6,
    News = 7,
    Message = 8,
    Count = 9,
}
