namespace Zenqua.Messages;

/// <summary>What a message link carries: the solved board, the starting board, the sender and the text.</summary>
public sealed record MessageCode(int Level, int XLevel, string From, string Text);
