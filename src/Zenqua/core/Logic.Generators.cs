using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Core;

public sealed partial class Logic
{
    /// <summary>Decodes a level code: cell i holds bits 3i..3i+2.</summary>
    public static void Decode(int code, int[] cells) => BoardState.Decode(code, cells);

    public static int Encode(int[] cells) => BoardState.Encode(cells);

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
        BoardGenerator.Tutorial(Board, solved, exchanges);
    }

    /// <summary>Lays out tutorial level 1 (the start of the tutorial).</summary>
    public void GenerateFirstLevel() => GenerateTutorialLevel(0);

    /// <summary>Rebuilds the current tutorial level; does nothing past the tenth.</summary>
    public void Reload()
    {
        int n = State.LevelCount;
        if (n >= 0 && n < NbrTutorialLevels) GenerateTutorialLevel(n);
    }

    /// <summary>
    /// Lays out the tutorial level of a counter (the tenth for anything past it) from its row of
    /// <see cref="TutorialBoards"/>, on the tutorial board, and tells the tutorial which level it is.
    /// </summary>
    public void GenerateTutorialLevel(int n)
    {
        n = Math.Clamp(n, 0, NbrTutorialLevels - 1);
        var row = TutorialBoards[n];
        ResetHintFlags();
        // Only the first level has to switch boards on the way through the tutorial; a level started on
        // its own (a script, a test) needs the same.
        ShowBoard(0);
        Tutorial(row.Solved, row.Swaps);
        OnTutorialLevelGenerated(n);
    }

    // ---- random boards ----

    public void GenerateMatrix(int mod) => BoardGenerator.Random(Random, Board, mod);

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
        BoardGenerator.FromCode(Random, Board, levels[State.LevelCount]);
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
    void GenerateFromSeed(int code, int a) => BoardGenerator.FromSeed(Random, Board, code, a);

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
        BoardGenerator.FromMessage(Board, message.level, message.xLevel);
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
