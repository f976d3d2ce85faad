using System.Numerics;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Board;

public sealed partial class Game
{
    /// <summary>
    /// What a mode shows under the board and how that line moves: a score, a level counter, a timer, a
    /// scrambled headline or message. One per row of the series table.
    /// </summary>
    public abstract class InfoLine
    {
        /// <summary>The tutorial's: nothing under the board.</summary>
        public static readonly InfoLine None = new NoLine();

        /// <summary>The scrambled text panel in place of the information line.</summary>
        public virtual bool ShowsText => false;
        /// <summary>The corner indicators show the target only, not the difference.</summary>
        public virtual bool NoDelta => false;

        /// <summary>The board screen is shown.</summary>
        public virtual void Activate(Game game) { }
        /// <summary>A new level is laid out.</summary>
        public virtual void Generated(Game game) { }
        /// <summary>Once per frame on the board.</summary>
        public virtual void Step(Game game, Logic logic, bool solved, float dt) { }
        /// <summary>The model changed (or the timer ticked): rewrite the line.</summary>
        public virtual void Update(Game game, Logic logic) { }

        sealed class NoLine : InfoLine;
    }

    /// <summary>The quick run: the high score and the score, enlarged once when a new high score is set.</summary>
    public sealed class ScoreLine : InfoLine
    {
        public static readonly ScoreLine Instance = new();

        public override void Step(Game game, Logic logic, bool solved, float dt)
        {
            if (game.Info != null) game.Info.LocalScale = Vector3.Lerp(game.Info.LocalScale, Vector3.One, Math.Clamp(2 * dt, 0, 1));
        }

        public override void Update(Game game, Logic logic)
        {
            var data = Persistent.Data;
            int h = data.highScore, s = logic.GetCurrentScore();
            if (s > data.highScore) data.highScore = s;
            game.SetInfo(QuickText(data.highScore, s));
            if (!game.newHighScore && s > h && game.Info != null)
            {
                game.Info.LocalScale = new Vector3(2, 2, 2);
                game.newHighScore = true;
            }
        }
    }

    /// <summary>A list's level: its pictogram and "(level/total)".</summary>
    public sealed class LevelLine(Localization.TextID glyph, int total, bool noDelta) : InfoLine
    {
        public override bool NoDelta => noDelta;

        public override void Update(Game game, Logic logic) => game.SetInfo(LevelText(glyph, logic.State.LevelCount, total));
    }

    /// <summary>The timer run: seconds left, five fewer each level (down to 15); at zero the tiles reshuffle.</summary>
    public sealed class TimerLine : InfoLine
    {
        public static readonly TimerLine Instance = new();

        /// <summary>
        /// The first level of a run gets the full minute; each level after a solved one gets five seconds
        /// less than the one before. Only an allowance earned by solving can become the record: the start of
        /// a run, whatever its level counter and whatever an earlier run left behind, changes nothing.
        /// </summary>
        public override void Generated(Game game)
        {
            bool earned = Logic.Instance().State.RunSolved > 0;
            float a = earned ? game.lastTimerLevel - 5 : Logic.TimerLevel;
            a = Math.Clamp(a, 15f, 60f);
            game.timerLevel = game.lastTimerLevel = a;
            if (earned && a < Persistent.Data.timerLevel) Persistent.Data.timerLevel = a;
        }

        public override void Step(Game game, Logic logic, bool solved, float dt) => game.StepTimer(logic, solved, dt);

        public override void Update(Game game, Logic logic)
        {
            int second = (int)MathF.Round(game.timerLevel, MidpointRounding.AwayFromZero);
            if (second == game.shownTimerSecond) return;
            game.shownTimerSecond = second;
            game.SetInfo(game.TimerText(second));
        }
    }

    /// <summary>A news level: the headline condensing out of its scrambled form; the panel lights up when solved.</summary>
    public sealed class HeadlineLine : InfoLine
    {
        public static readonly HeadlineLine Instance = new();

        /// <summary>What the pointer resting on a solved headline is told.</summary>

        public override bool ShowsText => true;

        public override void Activate(Game game) => game.SetNewsMessage();

        public override void Step(Game game, Logic logic, bool solved, float dt)
        {
            if (game.ColorMessage != null)
                game.ColorMessage.Color = Color4.Lerp(game.ColorMessage.Color, Resources.Instance().MessageColors[solved ? 1 : 0], 4 * dt);
        }

        public override void Update(Game game, Logic logic)
        {
            bool solved = logic.IsCompleted();
            if (game.Menu != null) game.Menu.Text = Localization.GetText(solved ? Localization.TextID.PlayIcon : Localization.TextID.MenuIcon);
            // Solved, the menu button moves on to the next headline and the headline opens its article.
            if (game.Menu?.Parent is Button menu) menu.HoverText = solved ? HoverLabels.NextHeadline : null;
            if (game.TextButton != null) game.TextButton.HoverText = solved ? HoverLabels.OpenArticle : null;
            game.Scramble(logic);
            if (game.InfoMsg != null) game.InfoMsg.Text = new string(game.messageEncrypted);
        }
    }

    /// <summary>A message level: the message between two envelopes, opened when solved.</summary>
    public sealed class MessageLine : InfoLine
    {
        public static readonly MessageLine Instance = new();

        public override bool ShowsText => true;

        public override void Activate(Game game)
        {
            var messages = Persistent.Data.messages;
            int n = Logic.Instance().State.LevelCount;
            if (n < 0 || n >= messages.Length) return;
            game.messageSource = messages[n].text.ToCharArray();
            game.messageEncrypted = messages[n].text.ToCharArray();
        }

        public override void Update(Game game, Logic logic)
        {
            game.Scramble(logic);
            bool done = logic.IsCompleted();
            if (game.Menu != null) game.Menu.Text = Localization.GetText(done ? Localization.TextID.CloseIcon : Localization.TextID.MenuIcon);
            if (game.Menu?.Parent is Button menu) menu.HoverText = done ? HoverLabels.BackToInbox : null;
            if (game.TextButton != null) game.TextButton.HoverText = done && game.MessageHasLink() ? HoverLabels.OpenMessageLink : null;
            string e = Localization.GetText(done ? Localization.TextID.EnvelopeOpen : Localization.TextID.EnvelopeClose);
            if (game.InfoMsg != null) game.InfoMsg.Text = e + " " + new string(game.messageEncrypted) + " " + e;
        }
    }
}
