using System.Diagnostics;
using System.Text;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.MessageFuzz;

/// <summary>What a campaign saw.</summary>
public sealed record LinkFuzzResult(
    long Cases, long ValidSent, long ValidAccepted, long MutantsAccepted, long MutantsAcceptedAsOtherMessage,
    long Ignored, long Exceptions, long InboxChangedByIgnored, TimeSpan Elapsed, string? FirstProblem)
{
    /// <summary>
    /// Nothing thrown, nothing changed by an ignored link, every valid link taken. A mutant that passes the check
    /// field as another message is counted, not a fault: the check is a sum of 32-bit text hashes that guards
    /// against damage in transit, and anyone can write a valid link for any message anyway.
    /// </summary>
    public bool Clean => Exceptions == 0 && InboxChangedByIgnored == 0 && ValidAccepted == ValidSent;

    public override string ToString() =>
        $"{Cases} links in {Elapsed.TotalSeconds:0.0} s ({Elapsed.TotalMilliseconds * 1000 / Math.Max(Cases, 1):0.00} µs each): " +
        $"{ValidAccepted}/{ValidSent} valid accepted, {Ignored} ignored, {MutantsAccepted} mutants still accepted " +
        $"({MutantsAcceptedAsOtherMessage} as another message), {Exceptions} exceptions, {InboxChangedByIgnored} inbox changes by ignored links" +
        (FirstProblem != null ? $"; first problem: {FirstProblem}" : "");
}

/// <summary>
/// Sends valid, mutated and random links through <see cref="Inbox.AddLink"/> on a record with free slots. A link that
/// is ignored must leave every slot as it was; an accepted one is undone so the inbox never fills.
/// </summary>
public static class LinkFuzzCampaign
{
    sealed class SeededSource(Random random) : IRandomSource
    {
        public int Range(int lo, int hi) => hi <= lo ? lo : random.Next(lo, hi);
        public float Value() => (float)random.NextDouble();
    }

    const string Base64Chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";
    const string Noise = Base64Chars + "_%&?#: -.~!\"'<>\\\0\r\n\t";
    static readonly string[] Forms = ["https://messages.example.org/m/0123456789abcdef0123456789abcdef.html?q=", "zenqua:?q=", "https://h.example/x.html?a=1&q="];
    static readonly string[] Words = ["Meet me at noon", "", "🧩🔑 secret", "Grüße", "日本語", "x", "a longer message that goes on for a while, with commas, and a link www.example.org"];

    public static LinkFuzzResult Run(int cases, int seed)
    {
        var random = new Random(seed);
        var source = new SeededSource(random);
        var data = new Persistent();
        for (int i = 128; i < data.messages.Length; i++)
        {
            var m = data.messages[i];
            m.level = 100 + i; m.xLevel = 200 + i; m.text = "held " + i; m.from = "someone"; m.completed = i % 3 == 0;
        }
        Inbox.SortMessages(data);
        var slots = (Persistent.Message[])data.messages.Clone();
        var copies = slots.Select(m => m.Clone()).ToArray();
        var now = new DateTime(2024, 5, 17, 9, 30, 0, DateTimeKind.Local);

        long validSent = 0, validAccepted = 0, mutantsAccepted = 0, mutantsOther = 0, ignored = 0, exceptions = 0, changed = 0;
        string? first = null;
        var watch = Stopwatch.StartNew();
        for (long n = 0; n < cases; n++)
        {
            var message = new MessageCode(source.Range(1, 1 << 27), source.Range(1, 1 << 27),
                MessageLink.Clamp(Words[random.Next(Words.Length)], MessageLink.MaxFromLength), Words[random.Next(Words.Length)]);
            string code = MessageLink.Encode(message, source);
            int kind = (int)(n % 8);
            string link = kind switch
            {
                0 => Forms[random.Next(Forms.Length)] + code,
                1 => Forms[random.Next(Forms.Length)] + RandomText(random, Noise, random.Next(0, 400)),
                2 => Forms[random.Next(Forms.Length)] + RandomFields(random),
                3 => RandomUnicode(random, random.Next(0, 200)),
                4 => Forms[random.Next(Forms.Length)] + WrongCheck(code, source),
                _ => Forms[random.Next(Forms.Length)] + Mutate(code, random),
            };
            int result;
            try
            {
                result = Inbox.AddLink(data, link, now);
            }
            catch (Exception e)
            {
                exceptions++;
                first ??= $"{e.GetType().Name} for {link}";
                Restore(data, slots, copies);
                continue;
            }
            if (kind == 0) validSent++;
            if (result >= 0)
            {
                if (kind == 0)
                {
                    validAccepted++;
                }
                else
                {
                    mutantsAccepted++;
                    var held = data.messages[result];
                    // The check field is a sum of the four fields' hashes, so two fields that trade places keep it:
                    // the format lets such a link through, with its boards or its words exchanged.
                    bool boards = (held.level, held.xLevel) == (message.Level, message.XLevel) || (held.level, held.xLevel) == (message.XLevel, message.Level);
                    bool words = (held.text, held.from) == (message.Text, message.From) || (held.text, held.from) == (message.From, message.Text);
                    if (!(boards && words))
                    {
                        mutantsOther++;
                        first ??= $"a mutant was accepted as another message: {link}";
                    }
                }
                Restore(data, slots, copies);
            }
            else
            {
                ignored++;
                if (kind == 0) first ??= $"a valid link was ignored: {link}";
                if (!Unchanged(data, slots, copies))
                {
                    changed++;
                    first ??= $"an ignored link changed the inbox: {link}";
                    Restore(data, slots, copies);
                }
            }
        }
        return new LinkFuzzResult(cases, validSent, validAccepted, mutantsAccepted, mutantsOther, ignored, exceptions, changed, watch.Elapsed, first);
    }

    static bool Unchanged(Persistent data, Persistent.Message[] slots, Persistent.Message[] copies)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var m = data.messages[i];
            if (!ReferenceEquals(m, slots[i]) || !m.Equal(copies[i]) || m.date != copies[i].date) return false;
        }
        return true;
    }

    static void Restore(Persistent data, Persistent.Message[] slots, Persistent.Message[] copies)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var m = slots[i]; var c = copies[i];
            m.level = c.level; m.xLevel = c.xLevel; m.text = c.text; m.from = c.from; m.completed = c.completed; m.thanksLevel = c.thanksLevel; m.date = c.date;
            data.messages[i] = m;
        }
    }

    static string RandomText(Random random, string alphabet, int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(alphabet[random.Next(alphabet.Length)]);
        return sb.ToString();
    }

    static string RandomFields(Random random)
    {
        var fields = new string[random.Next(3, 8)];
        for (int i = 0; i < fields.Length; i++)
        {
            int len = random.Next(0, 5) == 0 ? random.Next(0, 40) : 4 * random.Next(0, 10);
            fields[i] = RandomText(random, Base64Chars, len);
        }
        return string.Join('_', fields);
    }

    static string RandomUnicode(Random random, int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append((char)random.Next(0, 0x10000));
        return sb.ToString();
    }

    static string WrongCheck(string code, IRandomSource source)
    {
        var f = code.Split('_');
        f[4] = MessageEncoding.XEncode(source.Range(int.MinValue, int.MaxValue), source);
        return string.Join('_', f);
    }

    /// <summary>One to four edits of a valid code: characters changed, dropped, added or percent-encoded, fields swapped, cut.</summary>
    static string Mutate(string code, Random random)
    {
        var s = new StringBuilder(code);
        int edits = random.Next(1, 5);
        for (int e = 0; e < edits && s.Length > 0; e++)
        {
            int at = random.Next(s.Length);
            switch (random.Next(8))
            {
                case 0: s[at] = Base64Chars[random.Next(Base64Chars.Length)]; break;
                case 1: s.Remove(at, 1); break;
                case 2: s.Insert(at, Noise[random.Next(Noise.Length)]); break;
                case 3: s.Length = at; break;
                case 4: s.Insert(at, '_'); break;
                case 5: s[at] = char.IsUpper(s[at]) ? char.ToLowerInvariant(s[at]) : char.ToUpperInvariant(s[at]); break;
                case 6:
                    var f = s.ToString().Split('_');
                    if (f.Length > 1) { int a = random.Next(f.Length), b = random.Next(f.Length); (f[a], f[b]) = (f[b], f[a]); }
                    s.Clear().Append(string.Join('_', f));
                    break;
                default: s.Replace("+", "%2B").Replace("/", "%2f").Replace("=", random.Next(2) == 0 ? "%3D" : "%3d"); break;
            }
        }
        return s.ToString();
    }
}
