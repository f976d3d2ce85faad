/*
 * Lists the news editions as buttons and rebuilds that list from scratch on each activation.
 * OnActivate clears the old entries, adds the editions that Recommended gives for the device's
 * language, then adds one entry for every LangID below COUNT. AddEntry makes each entry from a
 * template and gives it a LangItemController, whose OnPress handles the click. OnCreate must
 * attach the fling to the scroll view before OnStep can move the list.
 */
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using L = Zenqua.Persistence.LangID;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The news edition list: the editions recommended for the device's language first, then all 81.</summary>
public sealed class LocalizationMenu : Behaviour, IBackHandler
{
    public Label? Title, Back, Current;
    public ScrollView? scrollRect;
    public SceneObject? next;
    public EntryTemplate PlainTemplate = new();
    public EntryTemplate RecommendedTemplate = new();
    readonly FlingScroll fling = new();

    public override int StepOrder => StepOrders.Screen;
    public static LocalizationMenu Instance() => SceneSingleton<LocalizationMenu>.Get();

    public float deltaY => fling.deltaY;

    /// <summary>Recommended editions by system language, in order.</summary>
    public static LangID[] Recommended(string language)
    {
        // Names are matched exactly, and the order within an array is the order on screen. A
        // language with no case gets an empty array, so the page then shows the full list alone.
        switch (language)
        {
            case "Afrikaans": return [L.Namibia, L.SouthAfrica, L.Botswana];
            case "Arabic": return [L.Arabic, L.Maroc, L.Lebanon, L.UAE, L.KSA, L.Egypt];
            case "Bulgarian": return [L.Bulgaria];
            case "Chinese": return [L.China, L.HongKong];
            case "ChineseSimplified" or "ChineseTraditional": return [L.China];
            case "Czech": return [L.CeskaRepublika];
            case "Dutch": return [L.Belgie, L.Belgique, L.Nederland];
            case "English": return [L.US, L.UK, L.Australia, L.CanadaEnglish, L.Ireland, L.NewZealand];
            case "French": return [L.CanadaFrançais, L.Belgique, L.France, L.Maroc, L.Schweiz, L.Senegal, L.Suisse];
            case "German": return [L.Belgie, L.Belgique, L.Deutschland, L.Osterreich, L.Schweiz, L.Suisse];
            case "Greek": return [L.Greece];
            case "Hungarian": return [L.Magyarorszag, L.Osterreich];
            case "Italian": return [L.Italia, L.Schweiz, L.Suisse];
            case "Japanese": return [L.Japan];
            case "Korean": return [L.Korea];
            case "Norwegian": return [L.Norge];
            case "Polish": return [L.Polska];
            case "Portuguese": return [L.Brasil, L.Portugal];
            case "Romanian": return [L.Romania];
            case "Russian": return [L.Russia];
            case "SerboCroatian": return [L.Serbia];
            case "Slovak": return [L.Slovensko];
            case "Slovenian": return [L.Osterreich, L.Slovenija];
            case "Spanish": return [L.Argentina, L.Chile, L.Colombia, L.Cuba, L.EstadosUnidos, L.Mexico, L.Peru, L.Venezuela];
            case "Swedish": return [L.Sverige];
            case "Thai": return [L.Thailand];
            case "Turkish": return [L.Turkiye];
            case "Ukrainian": return [L.Ukraine0, L.Ukraine1];
            case "Vietnamese": return [L.Vietnam];
            default: return [];
        }
    }

    public override void OnCreate()
    {
        if (scrollRect != null) fling.Attach(scrollRect);
    }

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(Localization.TextID.CloseIcon);
    }

    public override void OnActivate()
    {
        // Entries from the last activation have to go first, or the list would grow by a full set
        // on every visit.
        ResetContent();
        var data = Persistent.Data;
        // This is the close button, and it stays hidden until an edition has been selected.
        next?.SetActive(data.langSelected);
        string icon = Localization.GetText(Localization.TextID.NewsIcon);
        int lang = (int)data.lang;
        // The stored value is checked against the table because it may lie outside it; the line
        // then shows the two icons with nothing between them.
        if (Current != null) Current.Text = icon + "  " + (lang >= 0 && lang < Localization.newsLang.Length ? Localization.newsLang[lang] : "") + "  " + icon;
        foreach (var id in Recommended(Scene.Services.Device.SystemLanguage)) Add(id);
        // Recommended editions are not left out here, so they appear twice: for "Japanese", Japan
        // is the first entry and comes again at its own place below.
        for (int i = 0; i < (int)LangID.COUNT; i++) AddEntry(PlainTemplate, i);
    }

    public void Add(LangID id) => AddEntry(RecommendedTemplate, (int)id);

    void AddEntry(EntryTemplate template, int id)
    {
        // The id indexes newsLang directly, so that table needs a text for every LangID below
        // COUNT.
        if (scrollRect == null) return;
        var (button, name) = template.Instantiate(scrollRect, "Edition" + id);
        name.Text = Localization.newsLang[id];
        var item = button.AddBehaviour(new LangItemController { Id = id, Name = name });
        button.Clicked += item.OnPress;
    }

    public void ResetContent()
    {
        // The fling is reset along with the content, so that movement left from the old list does
        // not carry into the new one.
        scrollRect?.Clear();
        fling.Reset();
    }

    /// <summary>
    /// Walks the live children in list order, recommended entries first, and skips any child that
    /// has no LangItemController.
    /// </summary>
    internal IEnumerable<LangItemController> Entries()
    {
        if (scrollRect == null) yield break;
        foreach (var c in scrollRect.Content.Children)
            if (c.GetBehaviour<LangItemController>() is { } item) yield return item;
    }

    /// <summary>The back key.</summary>
    public void OnBack() => Main.Instance().OnBackFromSettingsList();

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.GameLanguageTitle));
        fling.Step(Scene.Services.Clock.DeltaTime);
    }
}
