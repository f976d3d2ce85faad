/*
 * Holds one inbox slot as plain values, with a comparison and a copy by value, so a slot can be
 * checked against an earlier copy of itself. A new field has to go into Clone, and into Equal too
 * if a change to it should count.
 */
namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    /// <summary>An inbox slot: a message and the puzzle that hides it.</summary>
    public sealed class Message
    {
        public const int ThanksLevelCode = 74031752;
        public const int ThanksStartCode = 9253969;
        public const string ThanksText = "Thank you for playing my game!!!\nDon't forget to send your encrypted messages to your friends ;)";
        public const string ThanksFrom = "Orvo";

        public int level;
        public int xLevel;
        public string text = "";
        public string from = "";
        public bool completed;
        public bool thanksLevel;
        /// <summary>
        /// Seven days before construction, so a new slot is dated in the past until something sets
        /// it; Clone overwrites this value.
        /// </summary>
        public DateTime date = Environment.Now.AddDays(-7);

        public void SetThanksLevel()
        {
            completed = false;
            thanksLevel = true;
            level = ThanksLevelCode;
            xLevel = ThanksStartCode;
            text = ThanksText;
            from = ThanksFrom;
            // Three seconds ahead, so the date still lies in the future when this returns.
            date = Environment.Now.AddSeconds(3);
        }

        /// <summary>Equal contents; the arrival date does not count.</summary>
        public bool Equal(Message other) =>
            level == other.level && xLevel == other.xLevel && string.Equals(text, other.text, StringComparison.Ordinal)
            && string.Equals(from, other.from, StringComparison.Ordinal) && completed == other.completed && thanksLevel == other.thanksLevel;

        public Message Clone() => new()
        {
            level = level, xLevel = xLevel, text = text, from = from, completed = completed, thanksLevel = thanksLevel, date = date,
        };
    }
}
