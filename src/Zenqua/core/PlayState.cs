using Zenqua.Persistence;

namespace Zenqua.Core;

/// <summary>
/// What is being played: the mode, the news feed of a news series and the level counter. The model owns
/// it; screens read it and change it only through the series they start.
/// </summary>
public sealed class PlayState
{
    public Mode Mode { get; set; } = Mode.Tutorials;
    public NewsCategory News { get; set; }
    public int LevelCount { get; set; }
    /// <summary>Levels solved since the quick or timer run began (its level counter starts at a random 0–2).</summary>
    public int RunSolved { get; set; }

    /// <summary>The tutorial level (0–9) a player who left the tutorial part-way had reached; 0 once it is through.</summary>
    public int TutorialReached { get; set; }

    /// <summary>Whether the board screen (ordinary or tutorial) is the one shown.</summary>
    public bool OnBoard { get; set; }

    /// <summary>Per mode: a solved board stays until the player moves on (the text modes). Filled from the series table.</summary>
    public bool[] HoldsSolvedBoard { get; } = new bool[(int)Mode.Count];

    public bool HoldsSolved => HoldsSolvedBoard[(int)Mode];

    /// <summary>The ten tutorial levels, before the tutorial is through.</summary>
    public bool IsTutorial => Mode == Mode.Tutorials && LevelCount < Logic.NbrTutorialLevels;
}
