using Zenqua.Platform;

namespace Zenqua;

public sealed partial class Main
{
    public sealed partial class Persistent
    {
        static bool loaded;

        /// <summary>The live record.</summary>
        public static Persistent Data { get; set; } = new();
        /// <summary>A deep copy of what was last loaded or written.</summary>
        public static Persistent Shadow { get; set; } = new();

        /// <summary>Starts a new scene's record state: environment services, fresh records, not loaded.</summary>
        public static void Reset(IWallClock clock, IRandomSource random, string dataDirectory)
        {
            Environment.Clock = clock;
            Environment.RandomSource = random;
            Environment.DataDirectory = dataDirectory;
            loaded = false;
            Data = new Persistent();
            Shadow = new Persistent();
        }

        public static bool IsLoaded() => loaded;
        public static void ResetLoadedFlag() => loaded = false;

        public static void Load()
        {
            Copy();
            loaded = true;
        }

        public static void Save()
        {
        }

        public static void Copy()
        {
            Shadow = Data;
        }
    }
}
