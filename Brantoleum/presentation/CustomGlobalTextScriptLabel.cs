using System.Globalization;

namespace Brantoleum.Presentation;

/// <summary>A text component whose string may be a pattern filled with a number ({0}), as the level names are.</summary>
public sealed class CustomGlobalTextScriptLabel : GlobalTextScriptLabel
{
    /// <summary>0: the string as it is; 1: the string is a pattern filled with <see cref="m_data1"/>.</summary>
    private int m_case;

    /// <summary>The number put into the pattern.</summary>
    private int m_data1;

    /// <summary>Fills the pattern with <paramref name="data"/> from now on, at once.</summary>
    public void SetData(int data)
    {
        m_case = 1;
        m_data1 = data;
        OnSetTextLabel();
    }

    protected override void OnSetTextLabel()
    {
        if (m_Label == null) return;
        string s = LangManager.GetString(TextID);
        m_Label.Text = m_case != 1 ? s : LangManager.FormatPattern(s, CultureInfo.InvariantCulture, m_data1);
    }
}
