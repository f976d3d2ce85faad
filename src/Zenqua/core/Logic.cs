using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Core;

/// <summary>
/// The puzzle: tile values, targets, live corner sums, hint flags, score and the completion rule. It tells
/// what happened through its events; the board, the sounds, the progression and the tutorial listen.
/// </summary>
public sealed partial class Logic : Behaviour
{
    public const int NbrCorners = 4;
    public const int NbrObjects = 9;
    public const int NbrTutorialLevels = 10;
    public const int NbrCustomLevels = Persistent.CustomLevels;
    public const int NbrDailyLevels = Persistent.DailyLevels;
    public const int DailyLevelsHoursRefresh = Persistent.DailyHoursRefresh;
    public const int NbrNewsLevels = Persistent.NewsLevels;
    public const int NbrNewsHashes = Persistent.NewsHashes;
    public const float TimerLevel = 60.0f;

    /// <summary>Cells of each corner, corner cell first where it matters for the overlay.</summary>
    public static readonly int[][] CornerCells = BoardState.CornerCells;

    /// <summary>Gives up reshuffling a board whose every arrangement meets its targets (all values equal).</summary>
    internal const int MaxShuffleAttempts = BoardGenerator.MaxShuffleAttempts;

    /// <summary>The tutorial board (0) and the ordinary board (1).</summary>
    public SceneObject[] Games = [];

    public bool nextRequested;
    public bool completed;
    public float completedTime;
    public int refresh = -1;
    public int lastRefresh;
    /// <summary>The board as numbers; the arrays below are its own.</summary>
    public BoardState Board { get; } = new();
    public readonly int[] originalCorners;
    public readonly int[] currentCorners;
    public readonly int[] table;
    public readonly int[] originalTable;
    public readonly bool[] hintsFlags = new bool[NbrCorners];
    public int currentScore;

    /// <summary>Mode, news feed and level counter of what is played.</summary>
    public PlayState State { get; } = new();

    /// <summary>A new level of the ordinary board is laid out.</summary>
    public event Action? Generated;
    /// <summary>A tutorial level (its number) is laid out.</summary>
    public event Action<int>? TutorialLevelGenerated;
    /// <summary>The tiles were reshuffled in place.</summary>
    public event Action? Shuffled;
    /// <summary>Two cells exchanged their tiles.</summary>
    public event Action<int, int>? Swapped;
    /// <summary>The board meets its targets.</summary>
    public event Action? Solved;
    /// <summary>The solved level's time is up: the progression moves on.</summary>
    public event Action? Next;

    /// <summary>Whether the tutorial's current step lets a solved corner count; the tutorial sets it.</summary>
    public Func<bool> TutorialAllows { get; set; } = () => true;

    /// <summary>The swaps of the current level that can be taken back and done again.</summary>
    public SwapHistory History { get; }

    public Logic()
    {
        History = new SwapHistory(this);
        (table, originalTable, originalCorners, currentCorners) = (Board.table, Board.originalTable, Board.originalCorners, Board.currentCorners);
    }

    public override int StepOrder => StepOrders.Controller;

    void OnGenerated() => Generated?.Invoke();
    void OnTutorialLevelGenerated(int level) => TutorialLevelGenerated?.Invoke(level);
    public static Logic Instance() => SceneSingleton<Logic>.Get();

    IRandomSource Random => Scene.Services.Random;

    public int[] GetTable() => table;
    public int[] GetOriginalTable() => originalTable;

    public int ResetLevel()
    {
        int was = refresh;
        nextRequested = false;
        completed = false;
        refresh++;
        return was;
    }

    public bool IsCompleted() => completed;
    public float GetCompletedTime() => completedTime;
    public void RequestNext() => nextRequested = true;
    public int GetRefreshCounter() => refresh;
    public int GetCorner(int x) => currentCorners[x];
    public int GetOriginalCorner(int x) => originalCorners[x];
    public int GetCurrentScore() => currentScore;

    public void UnlockHint(int index)
    {
        hintsFlags[index] = true;
        refresh++;
    }

    public bool IsHintsFlags(int index) => hintsFlags[index];
    public void ResetHintFlags() => Array.Clear(hintsFlags);

    public bool SameCorner(int index) => Board.SameCorner(index);

    public bool SameCornerTable(int index) => Board.SameCornerTable(index);

    public bool IsZenqua() => Board.IsSolved();

    public static int CornerSum(int[] cells, int corner) => BoardState.CornerSum(cells, corner);

    public void UpdateCurrentCorners() => Board.UpdateCurrentCorners();

    public void ComputeoriginalCorners() => Board.TakeTargets();

    public void ClearTable() => Board.Clear();

    public void RequestSwitch(int o0, int o1)
    {
        // The sums follow at once: a swap asked for after this frame's model step (a key on the board)
        // is drawn by the board in the same frame, before the model would have summed again.
        Board.Swap(o0, o1);
        refresh++;
        Swapped?.Invoke(o0, o1);
    }

    /// <summary>
    /// Undo and redo hold on a playable board only: not in the tutorial's scripted levels, not once the
    /// board is solved, not away from the board.
    /// </summary>
    public bool HistoryAllowed => !State.IsTutorial && !completed && State.OnBoard;

    /// <summary>Takes the last swap back, animated and heard as a swap; false when nothing was undone.</summary>
    public bool Undo() => HistoryAllowed && History.Undo();

    /// <summary>Does the last undone swap again; false when nothing was redone.</summary>
    public bool Redo() => HistoryAllowed && History.Redo();

    /// <summary>Reshuffles the current level until at least one corner differs from its target.</summary>
    public void Shuffle()
    {
        BoardGenerator.Reshuffle(Random, Board);
        refresh++;
        Shuffled?.Invoke();
    }

    public void RequestComplete()
    {
        completed = true;
        completedTime = 1.5f;
        int sum = 0;
        for (int i = 0; i < NbrObjects; i++) sum += table[i];
        currentScore += sum;
        if (State.HoldsSolved) completedTime = 1.25f;
        Solved?.Invoke();
    }

    public override void OnStep()
    {
        if (refresh != lastRefresh)
        {
            lastRefresh = refresh;
            UpdateCurrentCorners();
            DetectCompletion();
        }
        if (!completed) return;
        if (State.HoldsSolved && !nextRequested) return;
        if (completedTime <= 0)
        {
            nextRequested = false;
            completed = false;
            refresh++;
            Next?.Invoke();
        }
        completedTime -= Scene.Services.Clock.DeltaTime;
    }

    void DetectCompletion()
    {
        if (!State.IsTutorial)
        {
            if (IsZenqua()) RequestComplete();
            return;
        }
        if (!State.OnBoard) return;
        var row = TutorialBoards[Math.Clamp(State.LevelCount, 0, NbrTutorialLevels - 1)];
        if (!Board.Meets(row.Rule) || (row.Guided && !TutorialAllows())) return;
        RequestComplete();
        if (row.Guided) completedTime *= 1.5f;
    }

    /// <summary>
    /// The ten tutorial boards: level 1 a lone 1 in the top-left cell and level 2 the 2, 2, 2 of the top-left
    /// corner around a 3 (both unshuffled: the script makes their swap), then boards with more of the grid in play.
    /// </summary>
    public static readonly TutorialBoard[] TutorialBoards =
    [
        new([(0, 1)], [], TutorialCompletion.Corner0Sum),
        new([(0, 2), (1, 2), (3, 2), (4, 3)], [], TutorialCompletion.Corner0Sum),
        new([(0, 1), (1, 2), (4, 4)], [(3, 4)], TutorialCompletion.Corner0Sum),
        new([(1, 5)], [(1, 4)], TutorialCompletion.Corners01Tiles),
        new([(1, 6), (2, 1)], [(1, 5), (2, 5)], TutorialCompletion.Corner0TilesCorner1Sum),
        new([(6, 7)], [(2, 6)], TutorialCompletion.AllSums),
        new([(3, 4), (8, 5)], [(3, 8), (8, 4)], TutorialCompletion.AllSums),
        new([(2, 7), (5, 6)], [(2, 6), (5, 7)], TutorialCompletion.AllSums),
        new([(6, 1), (7, 1), (8, 1)], [(0, 6), (4, 7), (2, 8)], TutorialCompletion.AllSums),
        new([(0, 1), (2, 2), (6, 3), (8, 4)], [(1, 0), (3, 2), (5, 6), (7, 8)], TutorialCompletion.AllSums),
    ];
}
