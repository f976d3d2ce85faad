using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Core;

public sealed partial class Logic
{
    /// <summary>Decodes a level code: cell i holds bits 3i..3i+2.</summary>
    public static void Decode(int code, int[] cells)
    {
        for (int i = 0; i < NbrObjects; i++) cells[i] = (code >> (3 * i)) & 7;
    }

    public static int Encode(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < NbrObjects; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }

    int ByteDraw() => Random.Range(0, 255);

    /// <summary>Four passes of nine byte-draw exchanges; true when the result still meets every target.</summary>
    bool CommonShuffleFailed()
    {
        for (int pass = 0; pass < 4; pass++)
        {
            for (int k = 0; k < NbrObjects; k++)
                Utilities.Swap(ref table[ByteDraw() % 9], ref table[k]);
        }

        UpdateCurrentCorners();
        return IsZenqua();
    }

    void ShowBoard(int index)
    {
        if (Games.Length < 2) return;
        Games[0].SetActive(index == 0);
        Games[1].SetActive(index == 1);
    }


    // ---- tutorial boards ----

    void Tutorial(ReadOnlySpan<(int Cell, int Value)> solved, ReadOnlySpan<(int A, int B)> exchanges)
    {
        ResetHintFlags();
        ClearTable();
        foreach (var (cell, value) in solved) table[cell] = value;
        ComputeoriginalCorners();
        foreach (var (a, b) in exchanges) Utilities.Swap(ref table[a], ref table[b]);
        UpdateCurrentCorners();
    }

    public void GenerateFirstLevel()
    {
        ResetHintFlags();
        ShowBoard(0);
        Tutorial([(0, 1)], []);
        OnTutorialLevelGenerated(0);
    }

    public void GenerateSecondLevel()
    {
        Tutorial([(0, 2), (1, 2), (3, 2), (4, 3)], []);
        OnTutorialLevelGenerated(1);
    }

    public void GenerateThirdLevel()
    {
        Tutorial([(0, 1), (1, 2), (4, 4)], [(3, 4)]);
        OnTutorialLevelGenerated(2);
    }

    public void GenerateFourthLevel()
    {
        Tutorial([(1, 5)], [(1, 4)]);
        OnTutorialLevelGenerated(3);
    }

    public void GenerateFifthLevel()
    {
        Tutorial([(1, 6), (2, 1)], [(1, 5), (2, 5)]);
        OnTutorialLevelGenerated(4);
    }

    public void GenerateSixthLevel()
    {
        Tutorial([(6, 7)], [(2, 6)]);
        OnTutorialLevelGenerated(5);
    }

    public void GenerateSeventhLevel()
    {
        Tutorial([(3, 4), (8, 5)], [(3, 8), (8, 4)]);
        OnTutorialLevelGenerated(6);
    }

    public void GenerateEightthLevel()
    {
        Tutorial([(2, 7), (5, 6)], [(2, 6), (5, 7)]);
        OnTutorialLevelGenerated(7);
    }

    public void GenerateNinthLevel()
    {
        Tutorial([(6, 1), (7, 1), (8, 1)], [(0, 6), (4, 7), (2, 8)]);
        OnTutorialLevelGenerated(8);
    }

    public void GenerateTenthLevel()
    {
        Tutorial([(0, 1), (2, 2), (6, 3), (8, 4)], [(1, 0), (3, 2), (5, 6), (7, 8)]);
        OnTutorialLevelGenerated(9);
    }

    /// <summary>Rebuilds the current tutorial level; does nothing past the tenth.</summary>
    public void Reload()
    {
        int n = State.LevelCount;
        if (n >= 0 && n < NbrTutorialLevels) GenerateTutorialLevel(n);
    }

    /// <summary>The tutorial generator for a level counter (the tenth for anything past it).</summary>
    internal void GenerateTutorialLevel(int n)
    {
        switch (n)
        {
            case <= 0: GenerateFirstLevel(); break;
            case 1: GenerateSecondLevel(); break;
            case 2: GenerateThirdLevel(); break;
            case 3: GenerateFourthLevel(); break;
            case 4: GenerateFifthLevel(); break;
            case 5: GenerateSixthLevel(); break;
            case 6: GenerateSeventhLevel(); break;
            case 7: GenerateEightthLevel(); break;
            case 8: GenerateNinthLevel(); break;
            default: GenerateTenthLevel(); break;
        }
    }

    // ---- random boards ----

    public void GenerateMatrix(int mod)
    {
        int m = Math.Clamp(mod, 2, 8);
        do
        {
            for (int i = 0; i < NbrObjects; i++) table[i] = ByteDraw() % m;
            ComputeoriginalCorners();
        }
        while (CommonShuffleFailed());
    }

    public void Generate(int mod)
    {
        ResetHintFlags();
        ShowBoard(1);
        GenerateMatrix(mod);
        OnGenerated();
    }

    public void GenerateQuick(int mod)
    {
        ResetHintFlags();
        currentScore = 0;
        State.RunSolved = 0;
        Generate(mod);
    }

    public void GenerateForWriteMessage()
    {
        ResetHintFlags();
        GenerateMatrix(2 + Random.Range(0, 7));
    }

    // ---- fixed sets ----

    void GenerateFromTable(int[] levels)
    {
        ResetHintFlags();
        ShowBoard(1);
        Decode(levels[State.LevelCount], table);
        ComputeoriginalCorners();
        // Same values, new exchanges, until the board no longer meets every target.
        for (int attempt = 0; attempt < MaxShuffleAttempts && CommonShuffleFailed(); attempt++) { }
        OnGenerated();
    }

    public void GenerateEasy() => GenerateFromTable(Resources.EasyLevels);
    public void GenerateHard() => GenerateFromTable(Resources.HardLevels);
    public void GenerateHardcore() => GenerateFromTable(Resources.HardcoreLevels);

    // ---- daily ----

    public void PreGenerateDailyLevels()
    {
        var levels = Persistent.Data.dailyLevels;
        for (int i = 0; i < NbrDailyLevels; i++) levels[i] = Persistent.RandomSeed(Random);
    }

    public void UpdateDaily()
    {
        var data = Persistent.Data;
        data.lastPlayDate = Scene.Services.WallClock.Now.AddHours(DailyLevelsHoursRefresh);
        PreGenerateDailyLevels();
        Array.Clear(data.DailyLevelMasks);
    }

    /// <summary>Fills the table from a stored code reduced mod a (a random board when the code is 0) and shuffles; retries with fresh random boards.</summary>
    void GenerateFromSeed(int code, int a)
    {
        while (true)
        {
            for (int i = 0; i < NbrObjects; i++)
                table[i] = code != 0 ? ((code >> (3 * i)) & 7) % a : ByteDraw() % a;
            ComputeoriginalCorners();
            if (!CommonShuffleFailed()) return;
            code = 0;
        }
    }

    public void GenerateDaily()
    {
        ResetHintFlags();
        ShowBoard(1);
        int n = State.LevelCount;
        GenerateFromSeed(Persistent.Data.dailyLevels[n], n <= 5 ? n + 2 : 8);
        OnGenerated();
    }

    public void GenerateNews()
    {
        ResetHintFlags();
        nextRequested = false;
        ShowBoard(1);
        int n = State.LevelCount;
        int a = n switch { 0 => 2, 1 => 4, 2 => 6, 3 => 7, _ => 8 };
        GenerateFromSeed(Persistent.Data.newsLevels[n + NbrNewsLevels * (int)State.News], a);
        OnGenerated();
    }

    public void GenerateForMessage()
    {
        ResetHintFlags();
        ShowBoard(1);
        var message = Persistent.Data.messages[State.LevelCount];
        Decode(message.level, table);
        ComputeoriginalCorners();
        Decode(message.xLevel, table);
        UpdateCurrentCorners();
        OnGenerated();
    }

    // ---- promotional boards ----

    void Trailer(int cell, int value, int a, int b)
    {
        ResetHintFlags();
        ShowBoard(1);
        Tutorial([(cell, value)], [(a, b)]);
        OnGenerated();
    }

    public void GenerateForTrailer() => Trailer(2, 1, 4, 2);
    public void GenerateForTrailer2() => Trailer(3, 2, 3, 8);
}
