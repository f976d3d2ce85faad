namespace Zenqua.Formats;

/// <summary>Why a statistics report was refused; <see cref="None"/> when it was read.</summary>
public enum ReportError
{
    None,
    /// <summary>Not 40 bytes, or a text that is not 56 characters.</summary>
    WrongLength,
    /// <summary>Characters outside the Base64 alphabet, wrong padding or padding bits set.</summary>
    NotBase64,
    /// <summary>The check value does not match the unmasked bytes: damaged or made up.</summary>
    CheckMismatch,
    /// <summary>A half of the nonce is 65535, which the game never draws.</summary>
    NonceOutOfRange,
    /// <summary>Flag bits other than the first-report bit are set.</summary>
    FlagsOutOfRange,
    /// <summary>A negative completed-level count, or one too large for the leaderboard's 28-bit score.</summary>
    CompletedOutOfRange,
}
