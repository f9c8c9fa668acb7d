namespace HotUpdate;

/// <summary>The device languages that choose an update-screen language set; every other language is <see cref="Other"/>.</summary>
public enum DeviceLanguage
{
    Other,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    Spanish,
    Arabic,
    Portuguese,
    Turkish,
    Vietnamese,
    German,
    Thai,
    French,
    Russian,
    Italian,
    Indonesian,
    Polish,
}
