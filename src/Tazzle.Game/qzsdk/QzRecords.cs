using System.Collections.Frozen;

namespace Tazzle.Qzsdk;

public enum QzConfigCode : long
{
    pass = 0,
    notPass = 1,
}

public enum PopStyle
{
    levitate = 0,
    flying = 1,
    direct = 2,
}

public enum PickCondition
{
    ad = 0,
    direct = 1,
    doubleRule = 2,
    nopop = 3,
}

public enum TextLanguage
{
    zh = 0,
    en = 1,
}

/// <summary>A cash-out item: <c>value</c> is in cents and doubles as a count target.</summary>
public readonly record struct QzItem(string name, int value, IReadOnlyList<QzItemCondition> conditions);

/// <summary><c>op</c> names a comparison of <see cref="QzBase.JudgeOp"/>.</summary>
public readonly record struct QzItemCondition(string name, int value, string textId, string op);

public readonly record struct PopRule(
    string name,
    PopStyle style,
    PickCondition pickCondition,
    string param,
    string eventName,
    string coinRuleName,
    string coinNum);

/// <summary>Each of <c>rules</c> holds "minimum,random minimum,random maximum" in dollars.</summary>
public readonly record struct CashRule(string name, IReadOnlyList<string> rules);

/// <summary>Display texts: text id → language code ("zh", "en") → text.</summary>
public sealed class TextMap(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> m)
{
    public static readonly TextMap Empty = new(FrozenDictionary<string, IReadOnlyDictionary<string, string>>.Empty);

    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> m { get; } = m;

    public string GetText(string textId, TextLanguage language)
    {
        var code = language == TextLanguage.zh ? "zh" : "en";
        return m.TryGetValue(textId, out var texts) && texts.TryGetValue(code, out var text) ? text : "";
    }
}
