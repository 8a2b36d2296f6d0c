using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// "My guns" at the top of the download list: a title and one row per model the user opened
/// from a file (the rows come from <see cref="ModelOpener"/>). Hidden while there are none.
/// </summary>
public static class MyGunsSectionBuilder
{
    const float RowHeight = 44;

    public static void Build(ModelOpener opener, Transform downloadList)
    {
        float width = DownloadSectionBuilder.ColumnWidth;
        var block = UIFactory.CreateRect(downloadList, "MyGuns").SetSize(width, 0);
        block.transform.SetSiblingIndex(0);
        var rows = block.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = UIStyle.grid;
        rows.fitContentHeight = true;
        PanelFactory.CreateTitle(block.transform, "Title", ScreenTexts.MyGunsTitle, width, 32);

        var template = UIFactory.CreateButton(block.transform, "MyGunTemplate", "");
        template.rectTransform.sizeDelta = new Vector2(width, RowHeight);
        var label = template.GetComponentInChildren<Text>(true);
        label.alignment = TextAnchor.MiddleLeft;
        label.ellipsis = true;
        label.rectTransform.Stretch(UIStyle.panelPadding, 0, UIStyle.grid, 0);
        template.gameObject.SetActive(false);

        block.gameObject.SetActive(false);
        opener._listParent = block.transform;
        opener._rowTemplate = template;
    }
}
