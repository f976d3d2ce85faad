namespace Zenqua.Core;

/// <summary>What completes a tutorial level.</summary>
public enum TutorialCompletion
{
    /// <summary>Corner 0's sum, once the tutorial lets the player act.</summary>
    Corner0Sum,
    /// <summary>The solution's very tiles in corners 0 and 1, once the tutorial lets the player act.</summary>
    Corners01Tiles,
    /// <summary>The solution's tiles in corner 0 and corner 1's sum, once the tutorial lets the player act.</summary>
    Corner0TilesCorner1Sum,
    /// <summary>Every corner's sum, as on the ordinary board.</summary>
    AllSums,
}

/// <summary>
/// One tutorial board: the solved cells (every other cell holds 0), the exchanges that shuffle it and
/// the rule that completes it.
/// </summary>
public sealed record TutorialBoard((int Cell, int Value)[] Solved, (int A, int B)[] Swaps, TutorialCompletion Rule)
{
    /// <summary>The guided levels wait for the script and pause half as long again once solved.</summary>
    public bool Guided => Rule != TutorialCompletion.AllSums;
}
