namespace Zenqua.Persistence;

/// <summary>The news feeds, in the order of the record's news members and of the feed's category codes.</summary>
public enum NewsCategory
{
    World = 0,
    Local = 1,
    Business = 2,
    Technology = 3,
    Entertainment = 4,
    Sports = 5,
    Science = 6,
    Health = 7,
    Count = 8,
}
