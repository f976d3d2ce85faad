using Zenqua.App;
using Zenqua.Board;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Tutorial;

namespace Zenqua.Core;

/// <summary>The puzzle: tile values, targets, live corner sums, hint flags, score and the completion rule.</summary>
public sealed partial class Logic : Behaviour
{
    public const int NbrCorners = 4;
    public const int NbrObjects = 9;
    public const int NbrTutorialLevels = 10;
    public const int NbrCustomLevels = 500;
    public const int NbrDailyLevels = 24;
    public const int DailyLevelsHoursRefresh = 20;
    public const int NbrNewsLevels = 32;
    public const int NbrNewsHashes = 64;
    public const float TimerLevel = 60.0f;

    /// <summary>Cells of each corner, corner cell first where it matters for the overlay.</summary>
    public static readonly int[][] CornerCells = [[0, 1, 3], [1, 2, 5], [3, 6, 7], [5, 7, 8]];

    /// <summary>Gives up reshuffling a board whose every arrangement meets its targets (all values equal).</summary>
    internal const int MaxShuffleAttempts = 64;

    /// <summary>The tutorial board (0) and the ordinary board (1).</summary>
    public SceneObject[] Games = [];

    public bool nextRequested;
    public bool completed;
    public float completedTime;
    public int refresh = -1;
    public int lastRefresh;
    public readonly int[] originalCorners = new int[NbrCorners];
    public readonly int[] currentCorners = new int[NbrCorners];
    public readonly int[] table = new int[NbrObjects];
    public readonly int[] originalTable = new int[NbrObjects];
    public readonly bool[] hintsFlags = new bool[NbrCorners];
    public int currentScore;

    public override int StepOrder => StepOrders.Controller;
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

    public bool SameCorner(int index) => currentCorners[index] == originalCorners[index];

    public bool SameCornerTable(int index)
    {
        foreach (var cell in CornerCells[index])
            if (table[cell] != originalTable[cell]) return false;
        return true;
    }

    public bool IsZenqua()
    {
        for (int k = 0; k < NbrCorners; k++) if (currentCorners[k] != originalCorners[k]) return false;
        return true;
    }

    public static int CornerSum(int[] cells, int corner)
    {
        var c = CornerCells[corner];
        return cells[c[0]] + cells[c[1]] + cells[c[2]];
    }

    public void UpdateCurrentCorners()
    {
        for (int k = 0; k < NbrCorners; k++) currentCorners[k] = CornerSum(table, k);
    }

    public void ComputeoriginalCorners()
    {
        for (int k = 0; k < NbrCorners; k++) originalCorners[k] = CornerSum(table, k);
        Array.Copy(table, originalTable, NbrObjects);
    }

    public void ClearTable() => Array.Clear(table);

    public void RequestSwitch(int o0, int o1)
    {
        Utilities.Swap(ref table[o0], ref table[o1]);
        refresh++;
    }

    /// <summary>Reshuffles the current level until at least one corner differs from its target.</summary>
    public void Shuffle()
    {
        for (int attempt = 0; attempt < MaxShuffleAttempts; attempt++)
        {
            for (int pass = 0; pass < 4; pass++)
                for (int k = 0; k < NbrObjects; k++)
                {
                    int r = (int)(Random.Value() * 9) % 9;
                    Utilities.Swap(ref table[r], ref table[k]);
                }
            UpdateCurrentCorners();
            if (!IsZenqua()) break;
        }
        refresh++;
        Game.Instance().Shuffle();
    }

    public void RequestComplete()
    {
        completed = true;
        completedTime = 1.5f;
        int sum = 0;
        for (int i = 0; i < NbrObjects; i++) sum += table[i];
        currentScore += sum;
        Audio.Instance().OnVictory();
        var mode = Main.Instance().GetMode();
        if (mode == Main.Mode.News || mode == Main.Mode.Message) completedTime = 1.25f;
    }

    public override void OnStep()
    {
        var main = Main.Instance();
        if (refresh != lastRefresh)
        {
            lastRefresh = refresh;
            UpdateCurrentCorners();
            DetectCompletion(main);
        }
        if (!completed) return;
        var mode = main.GetMode();
        if ((mode == Main.Mode.News || mode == Main.Mode.Message) && !nextRequested) return;
        if (completedTime <= 0)
        {
            nextRequested = false;
            completed = false;
            refresh++;
            main.UpdateProgression();
            UpdateProgression();
        }
        completedTime -= Scene.Services.Clock.DeltaTime;
    }

    void DetectCompletion(Main main)
    {
        int level = main.GetLevelCount();
        if (!main.IsTutorial())
        {
            if (IsZenqua()) RequestComplete();
            return;
        }
        if (!main.IsInGame()) return;
        switch (level)
        {
            case 0 or 1 or 2:
                if (SameCorner(0) && GameTutorial.Instance().CanInteract()) { RequestComplete(); completedTime *= 1.5f; }
                break;
            case 3:
                if (SameCornerTable(0) && SameCornerTable(1) && GameTutorial.Instance().CanInteract()) { RequestComplete(); completedTime *= 1.5f; }
                break;
            case 4:
                if (SameCornerTable(0) && SameCorner(1) && GameTutorial.Instance().CanInteract()) { RequestComplete(); completedTime *= 1.5f; }
                break;
            default:
                if (IsZenqua()) RequestComplete();
                break;
        }
    }
}
