using Zenqua.Persistence;

namespace Zenqua.Presentation;

public sealed partial class Localization
{
    /// <summary>Display name of each news edition, indexed by <see cref="LangID"/>.</summary>
    internal static readonly string[] newsLang =
    [
        "Argentina", // 0 Argentina
        "Australia", // 1 Australia
        "België", // 2 Belgie
        "Belgique", // 3 Belgique
        "Botswana", // 4 Botswana
        "Brasil", // 5 Brasil
        "Canada English", // 6 CanadaEnglish
        "Canada Français", // 7 CanadaFrançais
        "Česká republika", // 8 CeskaRepublika
        "Chile", // 9 Chile
        "Colombia", // 10 Colombia
        "Cuba", // 11 Cuba
        "Deutschland", // 12 Deutschland
        "España", // 13 Espana
        "Estados Unidos", // 14 EstadosUnidos
        "Ethiopia", // 15 Ethiopia
        "France", // 16 France
        "Ghana", // 17 Ghana
        "India", // 18 India
        "Indonesia", // 19 Indonesia
        "Ireland", // 20 Ireland
        "Israel English", // 21 IsraelEnglish
        "Italia", // 22 Italia
        "Kenya", // 23 Kenya
        "Latvija", // 24 Latvija
        "Lietuva", // 25 Lietuva
        "Magyarország", // 26 Magyarorszag
        "Malaysia", // 27 Malaysia
        "Maroc", // 28 Maroc
        "México", // 29 Mexico
        "Namibia", // 30 Namibia
        "Nederland", // 31 Nederland
        "New Zealand", // 32 NewZealand
        "Nigeria", // 33 Nigeria
        "Norge", // 34 Norge
        "Österreich", // 35 Osterreich
        "Pakistan", // 36 Pakistan
        "Perú", // 37 Peru
        "Philippines", // 38 Philippines
        "Polska", // 39 Polska
        "Portugal", // 40 Portugal
        "România", // 41 Romania
        "Schweiz", // 42 Schweiz
        "Sénégal", // 43 Senegal
        "Singapore", // 44 Singapore
        "Slovenija", // 45 Slovenija
        "Slovensko", // 46 Slovensko
        "South Africa", // 47 SouthAfrica
        "Suisse", // 48 Suisse
        "Sverige", // 49 Sverige
        "Tanzania", // 50 Tanzania
        "Türkiye", // 51 Turkiye
        "U.K.", // 52 UK
        "U.S.", // 53 US
        "Uganda", // 54 Uganda
        "Venezuela", // 55 Venezuela
        "Việt Nam (Vietnam)", // 56 Vietnam
        "Zimbabwe", // 57 Zimbabwe
        "Ελλάδα (Greece)", // 58 Greece
        "България (Bulgaria)", // 59 Bulgaria
        "Россия (Russia)", // 60 Russia
        "Србија (Serbia)", // 61 Serbia
        "Украина / русский (Ukraine)", // 62 Ukraine0
        "Україна / українська (Ukraine)", // 63 Ukraine1
        "India (हिन्दी_Hi)", // 64 IndiaHi
        "India (தமிழ்_Ta)", // 65 IndiaTa
        "India (తెలుగు_Te)", // 66 IndiaTe
        "India (മലയാളം_Ml)", // 67 IndiaMl
        "ישראל (Israel)", // 68 Israel
        "الإمارات (UAE)", // 69 UAE
        "السعودية (KSA)", // 70 KSA
        "العالم العربي (Arabic)", // 71 Arabic
        "لبنان (Lebanon)", // 72 Lebanon
        "مصر (Egypt)", // 73 Egypt
        "বাংলাদেশ (Bangladesh)", // 74 Bangladesh
        " ประเทศไทย (Thailand)", // 75 Thailand
        "한국 (Korea)", // 76 Korea
        "中国 (China)", // 77 China
        "台灣 (Taiwan)", // 78 Taiwan
        "日本 (Japan)", // 79 Japan
        "香港 (Hong Kong)", // 80 HongKong
    ];

    /// <summary>The feed query that selects each edition, indexed by <see cref="LangID"/>.</summary>
    static readonly string[] editionQueries =
    [
        "ned=es_ar&hl=es", // Argentina
        "ned=au&hl=en-AU", // Australia
        "ned=nl_be&hl=nl", // Belgie
        "ned=fr_be&hl=fr", // Belgique
        "ned=en_bw&hl=en", // Botswana
        "ned=pt-BR_br&hl=pt-BR", // Brasil
        "ned=ca&hl=en-CA", // CanadaEnglish
        "ned=fr_ca&hl=fr-CA", // CanadaFrançais
        "ned=cs_cz&hl=cs", // CeskaRepublika
        "ned=es_cl&hl=es", // Chile
        "ned=es_co&hl=es", // Colombia
        "ned=es_cu&hl=es", // Cuba
        "ned=de&hl=de", // Deutschland
        "ned=es_us&hl=es", // Espana
        "ned=es_us&hl=es", // EstadosUnidos
        "ned=en_et&hl=en", // Ethiopia
        "ned=fr&hl=fr", // France
        "ned=en_gh&hl=en", // Ghana
        "ned=in&hl=en-IN", // India
        "ned=id_id&hl=id", // Indonesia
        "ned=en_ie&hl=en-IE", // Ireland
        "ned=en_il&hl=en", // IsraelEnglish
        "ned=it&hl=it", // Italia
        "ned=en_ke&hl=en", // Kenya
        "ned=lv_lv&hl=lv", // Latvija
        "ned=lt_lt&hl=lt", // Lietuva
        "ned=hu_hu&hl=hu", // Magyarorszag
        "ned=en_my&hl=en-MY", // Malaysia
        "ned=fr_ma&hl=fr", // Maroc
        "ned=es_mx&hl=es", // Mexico
        "ned=en_na&hl=en", // Namibia
        "ned=nl_nl&hl=nl", // Nederland
        "ned=nz&hl=en-NZ", // NewZealand
        "ned=en_ng&hl=en", // Nigeria
        "ned=no_no&hl=no", // Norge
        "ned=de_at&hl=de-AT", // Osterreich
        "ned=en_pk&hl=en", // Pakistan
        "ned=es_pe&hl=es", // Peru
        "ned=en_ph&hl=en", // Philippines
        "ned=pl_pl&hl=pl", // Polska
        "ned=pt-PT_pt&hl=pt-PT", // Portugal
        "ned=ro_ro&hl=ro", // Romania
        "ned=de_ch&hl=de-CH", // Schweiz
        "ned=fr_sn&hl=fr", // Senegal
        "ned=en_sg&hl=en-SG", // Singapore
        "ned=sl_si&hl=sl", // Slovenija
        "ned=sk_sk&hl=sk", // Slovensko
        "ned=en_za&hl=en", // SouthAfrica
        "ned=fr_ch&hl=fr-CH", // Suisse
        "ned=sv_se&hl=sv", // Sverige
        "ned=en_tz&hl=en", // Tanzania
        "ned=tr_tr&hl=tr", // Turkiye
        "ned=uk&hl=en-GB", // UK
        "ned=us&hl=en", // US
        "ned=en_ug&hl=en", // Uganda
        "ned=es_ve&hl=es", // Venezuela
        "ned=vi_vn&hl=vi", // Vietnam
        "ned=en_zw&hl=en", // Zimbabwe
        "ned=el_gr&hl=el", // Greece
        "ned=bg_bg&hl=bg", // Bulgaria
        "ned=ru_ru&hl=ru", // Russia
        "ned=sr_rs&hl=sr", // Serbia
        "ned=ru_ua&hl=ru", // Ukraine0
        "ned=uk_ua&hl=uk", // Ukraine1
        "ned=hi_in&hl=hi", // IndiaHi
        "ned=ta_in&hl=ta", // IndiaTa
        "ned=te_in&hl=te", // IndiaTe
        "ned=ml_in&hl=ml", // IndiaMl
        "ned=iw_il&hl=iw", // Israel
        "ned=ar_ae&hl=ar", // UAE
        "ned=ar_sa&hl=ar", // KSA
        "ned=ar_me&hl=ar", // Arabic
        "ned=ar_lb&hl=ar", // Lebanon
        "ned=ar_eg&hl=ar-EG", // Egypt
        "ned=bn_bd&hl=bn", // Bangladesh
        "ned=th_th&hl=th", // Thailand
        "ned=kr&hl=ko", // Korea
        "ned=cn&hl=zh-CN", // China
        "ned=tw&hl=zh-TW", // Taiwan
        "ned=jp&hl=ja", // Japan
        "ned=hk&hl=zh-HK", // HongKong
    ];

    const string DefaultEditionQuery = "ned=us&hl=en";

    /// <summary>The query appended to a feed address for the edition; an unknown edition reads the U.S. one.</summary>
    public static string GetEditionQuery(LangID lang)
    {
        var index = (int)lang;
        return (uint)index < (uint)editionQueries.Length ? editionQueries[index] : DefaultEditionQuery;
    }
}
