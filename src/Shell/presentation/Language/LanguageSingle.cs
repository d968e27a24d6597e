using System.Globalization;
using System.Text.RegularExpressions;
using Framework.GameCore.Language;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;

/// <summary>
/// Binds the text component on its object to one language key: shows the key's value (with stored format arguments)
/// whenever a table loads, the key changes or the canvas group above becomes visible again.
/// </summary>
public sealed class LanguageSingle : UIBehaviour
{
    public string lauageKey = "";
    public bool capitalizeBool;
    public object?[]? objs;
    public int index = -1;

    /// <summary>Sets the key and shows it; the stored arguments stay.</summary>
    public string SetLauage
    {
        set
        {
            lauageKey = value ?? "";
            if (lauageKey != "") SetText();
        }
    }

    protected override void Awake()
    {
        LanguageManager.Instance!.AddLauageSingles(this);
        if (lauageKey != "") SetText();
    }

    protected override void OnDestroy()
    {
        if (LanguageManager.HasInstance()) LanguageManager.Instance!.Forget(this);
    }

    protected override void OnCanvasGroupChanged()
    {
        if (!HiddenByGroup() && lauageKey != "") SetText();
    }

    /// <summary>Binds a new key without arguments.</summary>
    public void SetKey(string key)
    {
        lauageKey = key ?? "";
        objs = null;
        if (lauageKey != "") SetText();
    }

    /// <summary>Stores the arguments and shows the key's value with them formatted in.</summary>
    public void SetValue(object?[] objs)
    {
        var text = TextComponent();
        if (lauageKey == "" || text == null) return;
        this.objs = objs;
        if (!LanguageManager.Instance!.LauagerDic.TryGetValue(lauageKey, out var value))
        {
            Log.Info("Key:" + lauageKey);
            return;
        }
        Show(text, Numbered(value, objs), bullets: true);
    }

    /// <summary>Shows the key's value with the stored arguments; while the group above is invisible the arguments are dropped instead.</summary>
    public void SetText()
    {
        if (lauageKey == "") return;
        if (HiddenByGroup())
        {
            objs = null;
            return;
        }
        var text = TextComponent();
        if (text == null) return;
        if (!LanguageManager.Instance!.LauagerDic.TryGetValue(lauageKey, out var value))
        {
            text.TextValue = lauageKey;
            Log.Info("Key:" + lauageKey);
            return;
        }
        Show(text, objs == null ? value : Numbered(value, objs), bullets: false);
    }

    public string WordScrambler(Match match)
    {
        index++;
        return "{" + index.ToString(CultureInfo.InvariantCulture) + "}";
    }

    private string Numbered(string value, object?[] args)
    {
        index = -1;
        return LanguageMarkup.Format(value, args, WordScrambler);
    }

    private void Show(Text text, string value, bool bullets)
    {
        value = LanguageMarkup.Apply(value, LanguageMarkup.SingleHighlight, bullets);
        value = LanguageMarkup.ApplySizes(value, text.FontSize);
        if (capitalizeBool) value = value.ToUpperInvariant();
        text.TextValue = value;
    }

    private Text? TextComponent() => SceneObject.GetComponent<Text>();

    /// <summary>Whether the nearest canvas group on the object or above it is fully transparent.</summary>
    private bool HiddenByGroup()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null) return group.Alpha == 0;
        }
        return false;
    }
}
