/*
 * Plays the clips that bring the parts dialog in and out, and fills its list with buttons that
 * switch gun parts on and off. A rebuild runs as a coroutine, emptying the old list before cloning
 * the template button for each part.
 */
using System.Collections;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

public sealed partial class UIManager
{
    public const string GunPartsIncomingClip = "GunPartsCanvasIncoming";
    public const string GunPartsOutgoingClip = "GunPartsCanvasOutgoing";

    static readonly Color PartShown = new(1, 1, 1, 1);
    static readonly Color PartHidden = new(1, 1, 1, 0.5f);

    /// <summary>The parts dialog has been brought in by its clip and not yet taken out.</summary>
    public bool PartsDialogShown { get; private set; }

    void WirePartsDialog()
    {
        _gunPartsDialogOpen.onClick.AddListener(() => ShowPartsDialog(true));
        _gunPartsDialogClose.onClick.AddListener(() => ShowPartsDialog(false));
    }

    void ShowPartsDialog(bool show)
    {
        // Set as the clip starts, so it does not tell whether the movement has ended.
        PartsDialogShown = show;
        _gunPartsDialogPanel.GetComponent<Animation>().Play(show ? GunPartsIncomingClip : GunPartsOutgoingClip);
    }

    /// <summary>Rebuilds the parts dialog's list from the given parts, one button per part.</summary>
    public void SetPartsCatalog(List<GameObject> gunParts) => StartCoroutine(SetPartsCatalogIE(gunParts));

    public IEnumerator SetPartsCatalogIE(List<GameObject> gunParts)
    {
        foreach (var b in _catalogParent.gameObject.GetComponentsInChildren<Button>())
            Destroy(b.gameObject);
        // Waits for the parent to be empty, so any child without a button would hold the rebuild
        // here.
        yield return new WaitUntil(() => _catalogParent.childCount == 0);

        int i = 0;
        while (i < gunParts.Count)
        {
            var clone = Instantiate(_catalogButtonInstance.gameObject, _catalogParent);
            clone.SetActive(true);
            yield return new WaitUntil(() => EngineObject.Exists(clone));
            var label = clone.GetComponentInChildren<Text>(true);
            label.text = PartNames.Readable(gunParts[i].name);
            // Each handler needs its own index: with three parts, a captured i would be 3 by click
            // time, past the list's end.
            int j = i;
            clone.GetComponent<Button>().onClick.AddListener(() =>
            {
                // Looked up at click time, so the caller's list must keep its order.
                var part = gunParts[j];
                part.SetActive(!part.activeSelf);
                label.color = part.activeSelf ? PartShown : PartHidden;
            });
            i++;
        }
        yield return null;
    }
}
