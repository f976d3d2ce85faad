namespace Zenqua.LevelGen;

/// <summary>A range of solving-arrangement counts and how many levels of a block fall in it.</summary>
public readonly record struct CountBand(int Min, int Max, int Quota)
{
    public bool Contains(int arrangements) => arrangements >= Min && arrangements <= Max;

    public static CountBand Exactly(int arrangements, int quota) => new(arrangements, arrangements, quota);

    public static CountBand AtLeast(int arrangements, int quota) => new(arrangements, int.MaxValue, quota);

    public override string ToString() => Min == Max ? $"={Min}" : Max == int.MaxValue ? $">={Min}" : $"{Min}-{Max}";
}
