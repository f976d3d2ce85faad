using BenchmarkDotNet.Attributes;
using Zenqua.Messages;
using Zenqua.Platform;

namespace Zenqua.Bench;

/// <summary>
/// Decoding an incoming message link: a typical 60-character message and the longest one the write screen
/// allows (280 units of three UTF-8 bytes), from the page-address form.
/// </summary>
[MemoryDiagnoser]
public class MessageLinkBench
{
    sealed class Draws : IRandomSource
    {
        int n = 17;
        public int Range(int lo, int hi) => lo + (n = (n * 31 + 7) & 0x7FFF) % Math.Max(hi - lo, 1);
        public float Value() => 0.5f;
    }

    string typical = "", longest = "";

    [GlobalSetup]
    public void Setup()
    {
        const string Page = "https://messages.example.org/m/0123456789abcdef0123456789abcdef.html";
        var draws = new Draws();
        typical = MessageLink.Build(Page, MessageLink.Encode(new MessageCode(74031752, 9253969, "Quiet Fox", "Meet me at the old oak at noon, and bring the blue notebook."), draws));
        longest = MessageLink.Build(Page, MessageLink.Encode(new MessageCode(74031752, 9253969, new string('名', MessageLink.MaxFromLength), new string('語', MessageLink.MaxTextLength)), draws));
        if (MessageLink.Decode(typical) == null || MessageLink.Decode(longest) == null) throw new InvalidOperationException("the sample links do not decode");
    }

    [Benchmark(Baseline = true)]
    public MessageCode? DecodeTypical() => MessageLink.Decode(typical);

    [Benchmark]
    public MessageCode? DecodeLongest() => MessageLink.Decode(longest);
}
