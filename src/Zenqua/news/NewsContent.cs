namespace Zenqua.News;

/// <summary>The in-memory cache of one category's last downloaded feed document.</summary>
public sealed class NewsContent
{
    public DateTime UpdatedDate;
    public string? UpdatedContent;
}
