using BenchmarkDotNet.Attributes;
using Zenqua.Presentation;

namespace Zenqua.Bench;

/// <summary>Start-up cost of synthesising every sound clip.</summary>
[MemoryDiagnoser]
public class SoundBankBench
{
    [Benchmark]
    public SoundBank Build() => SoundBank.Build();
}
