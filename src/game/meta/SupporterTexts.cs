namespace Jellimo.Game;

/// <summary>The credits' texts in the system's language: the four titles, the line under each supporter's name and
/// the names of the languages a supporter helps with.</summary>
public static class SupporterTexts
{
    public const string Other = "Other";

    /// <summary>The Korean line: the supporter's name, then the languages.</summary>
    public const string KoreanLine = "{0}는\n<color='ORANGE'>{1}</color>를 지원합니다.";

    /// <summary>The text set of a system language; unlisted languages take the "any other" set. The desktop names
    /// simplified Chinese "Chinese".</summary>
    public static string Key(string systemLanguage) => systemLanguage switch
    {
        "Chinese" => "ChineseSimplified",
        _ when s_titles.ContainsKey(systemLanguage) => systemLanguage,
        _ => Other,
    };

    /// <summary>Titles 1 to 4 of the credits.</summary>
    public static string[] Titles(string systemLanguage) => s_titles[Key(systemLanguage)];

    /// <summary>The supporter line with the language list filled in.</summary>
    public static string Line(string systemLanguage, string name, string languages, bool isFemale)
    {
        var key = Key(systemLanguage);
        if (key == "Korean") return string.Format(KoreanLine, name, languages);
        var (male, female) = s_lines.TryGetValue(key, out var forms) ? forms : s_lines[Other];
        return string.Format(isFemale ? female : male, languages);
    }

    /// <summary>What stands between two language names in the display language: a comma and a space, or the
    /// enumeration comma of Chinese and Japanese, which takes no space.</summary>
    public static string ListSeparator(string systemLanguage) =>
        Key(systemLanguage) is "Japanese" or "ChineseSimplified" or "ChineseTraditional" ? "、" : ", ";

    /// <summary>The name of the language of flag <paramref name="flag"/> (0 English … 9 Russian) in the display
    /// language.</summary>
    public static string LanguageName(int flag, string systemLanguage)
    {
        var column = Array.IndexOf(s_nameColumns, Key(systemLanguage));
        return s_languageNames[flag][column < 0 ? 0 : column];
    }

    private static readonly Dictionary<string, string[]> s_titles = new(StringComparer.Ordinal)
    {
        ["French"] =
        [
            "LES EMPLOYES DE Trevlane",
            "Trevlane <color=RED>♥</color> nos supporters",
            "MERCI",
            "Présentez les employés de Trevlane.",
        ],
        ["German"] =
        [
            "Trevlane-MENSCHEN",
            "Trevlane <color=RED>♥</color> unsere Unterstützer",
            "DANKE",
            "Vorstellung der Menschen von Trevlane",
        ],
        ["Indonesian"] =
        [
            "KOMUNITAS Trevlane",
            "Trevlane <color=RED>♥</color> pendukung kami",
            "TERIMA KASIH",
            "Perkenalkan komunitas Trevlane.",
        ],
        ["Japanese"] =
        ["Trevlaneの人々", "Trevlane <color=RED>♥</color> 当社のサポーターの皆様", "ありがとうございます", "Trevlaneの人々をご紹介します。"],
        ["Korean"] =
        ["도움주신 분들", "Trevlane <color=RED>♥</color>", "감사합니다.", "Trevlane의 친구들을 소개합니다."],
        ["Spanish"] =
        [
            "PERSONAS Trevlane",
            "Trevlane <color=RED>♥</color> nuestros partidarios",
            "GRACIAS",
            "Presenta a las personas de Trevlane",
        ],
        ["Thai"] =
        ["Trevlane PEOPLE", "Trevlane <color=RED>♥</color> ผู้สนับสนุนเราทุกท่าน", "ขอขอบคุณ", "เปิดตัวผู้คนของ Trevlane"],
        ["ChineseSimplified"] =
        ["Trevlane 人物", "Trevlane <color=RED>♥</color> 我们的支持者", "谢谢您", "介绍 Trevlane 的人物。"],
        ["ChineseTraditional"] =
        ["Trevlane 人", "Trevlane <color=RED>♥</color> 我們的支持者", "多謝", "介紹 Trevlane 的人。"],
        ["Other"] =
        ["Trevlane PEOPLE", "Trevlane <color=RED>♥</color> our supporters", "THANK YOU", "Introduce Trevlane’s people."],
    };

    private static readonly Dictionary<string, (string Male, string Female)> s_lines = new(StringComparer.Ordinal)
    {
        ["French"] = ("Il nous soutient \n<color='ORANGE'>{0}</color>", "Elle nous soutient \n<color='ORANGE'>{0}</color>"),
        ["German"] = ("Er unterstützt uns \n<color='ORANGE'>{0}</color>", "Sie unterstützt uns \n<color='ORANGE'>{0}</color>"),
        ["Indonesian"] =
            ("Dia mendukung kami \n<color='ORANGE'>{0}</color>",
                "Ia mendukung kami \n<color='ORANGE'>{0}</color>"),
        ["Japanese"] = ("彼は私たちを支援してくれる \n<color='ORANGE'>{0}</color>", "彼女は私たちをサポートしています \n<color='ORANGE'>{0}</color>"),
        ["Spanish"] = ("Él nos apoya \n<color='ORANGE'>{0}</color>", "Ella nos apoya \n<color='ORANGE'>{0}</color>"),
        ["Thai"] = ("เขาสนับสนุนเรา \n<color='ORANGE'>{0}</color>", "เธอสนับสนุนเรา \n<color='ORANGE'>{0}</color>"),
        ["ChineseSimplified"] = ("他支持我们 \n<color='ORANGE'>{0}</color>", "她支持我们 \n<color='ORANGE'>{0}</color>"),
        ["ChineseTraditional"] = ("他支持我們 \n<color='ORANGE'>{0}</color>", "她支持我們 \n<color='ORANGE'>{0}</color>"),
        ["Other"] = ("He supports us \n<color='ORANGE'>{0}</color>", "She supports us \n<color='ORANGE'>{0}</color>"),
    };

    /// <summary>The columns of the language names: the display language of each.</summary>
    private static readonly string[] s_nameColumns =
    [
        "Other",
        "French",
        "German",
        "Indonesian",
        "Japanese",
        "Korean",
        "Spanish",
        "Thai",
        "ChineseSimplified",
        "ChineseTraditional",
    ];

    /// <summary>One row per flag, in flag order; one column per display language.</summary>
    private static readonly string[][] s_languageNames =
    [
        ["English", "anglais", "Englisch", "Inggris", "英語", "영어", "Inglés", "อังกฤษ", "英语", "英文"],
        ["Filipino", "filipino", "Filipino", "Filipina", "フィリピン語", "따갈로그어", "Filipino", "ฟิลิปปินส์", "菲律宾语", "菲律賓文"],
        ["Spanish", "espagnol", "Spanisch", "Spanyol", "スペイン語", "스페인어", "Español", "สเปน", "西班牙语", "西班牙文"],
        ["Chinese", "chinois", "Chinesisch", "Tiongkok", "中国語", "중국어", "Chino", "จีน", "中文", "中文"],
        ["Malay", "malais", "Malaiisch", "Malaysia", "マレー語", "말레어", "Malayo", "มาเลเซีย", "马来语", "馬來西亞文"],
        ["Thai", "thaï", "Thai", "Thailand", "タイ語", "태국어", "Tailandés", "ไทย", "泰语", "泰文"],
        ["French", "français", "Französisch", "Prancis", "フランス語", "불어", "Francés", "ฝรั่งเศส", "法语", "法文"],
        ["Japanese", "japonais", "Japanisch", "Jepang", "日本語", "일어", "Japonés", "ญี่ปุ่น", "日语", "日文"],
        ["German", "allemand", "Deutsch", "Jerman", "ドイツ語", "독어", "Alemán", "เยอรมัน", "德语", "德文"],
        ["Russian", "Russe", "Russisch", "Rusia", "ロシア", "러시아어", "Ruso", "รัสเซียัน", "俄语", "俄語"],
    ];
}
