using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Screens;

/// <summary>The title panel: the game's name, the two mode buttons, ranking and options, the version notice; asks for consent on the first run.</summary>
public sealed class TitlePanel : PanelBase
{
    public const string VersionSuffix = " v1.0.0";

    public UiLabel? NoticeLabel { get; init; }
    public required RankListPanel _PLP { get; init; }
    public required OptionPanel _OP { get; init; }
    public required AgreePanel _AP { get; init; }

    protected override void Start()
    {
        if (NoticeLabel != null) NoticeLabel.Text += VersionSuffix;
        _PLP.Hide();
        _OP.Hide();
        _AP.Show(null);
    }

    public void OnButtonRank() => _PLP.ShowList();

    public void OnButtonOption()
    {
        FieldFx.PlaySound("click");
        _OP.Show();
    }
}
