namespace Zenqua.Board;

/// <summary>The screens that show or work on the board, as the board needs to tell them apart.</summary>
public enum BoardScreen
{
    Other,
    /// <summary>The ordinary board, played.</summary>
    Play,
    /// <summary>The hint picker over the board: tiles do not move.</summary>
    Hints,
    /// <summary>The message editor's board.</summary>
    WriteMessage,
}
