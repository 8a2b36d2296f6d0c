using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

public sealed partial class UIManager
{
    /// <summary>What the name of a shipped slot picture contains.</summary>
    public const string BuiltInMark = "defaultx5697_";
    public static string PickTitle => ScreenTexts.Now(ScreenTexts.PickTitle);
    public const string PickMimeType = "image/png";
    public const string SlotPictureChild = "Picture", SlotEmptyChild = "Empty", SlotRemoveChild = "Remove";

    /// <summary>The image slots: 0 is the base slot, the rest are sticker slots.</summary>
    public Button[] _stickerButton;
    /// <summary>What an empty slot shows; it has no picture, so a painter given it paints the plain colour.</summary>
    public Sprite nullSprite;

    bool pickBusy;
    /// <summary>Asks the platform for a picture file; the picker's busy state is kept here.</summary>
    public bool PickerBusy => pickBusy;

    void WireStickerSlots()
    {
        for (int j = 1; j < _stickerButton.Length; j++)
        {
            int k = j;
            _stickerButton[k].onClick.AddListener(() => OnStickerChange(SlotImage(k), k, true));
        }
        _stickerButton[0].onClick.AddListener(() => OnStickerChange(SlotImage(0), 0, false));
    }

    /// <summary>The image component of a slot that shows its picture.</summary>
    public Image SlotImage(int id) => _stickerButton[id].transform.Find(SlotPictureChild).gameObject.GetComponent<Image>();

    public void OnStickerChange(Image i, int id, bool isSticker)
    {
        int size = (int)GameManager.instance.ResolutionSize;
        int maximum = isSticker ? size / 4 : size;
        if (ReferenceEquals(i.sprite, nullSprite))
            PickImageFromGallery(maximum, t =>
            {
                PutPickedInSlot(id, t);
                // Should a platform answer after the tap has returned, the picture still reaches
                // the painter of the slot it was picked for.
                SetPainterTexture(isSticker, t);
            });
        else if (!(i.sprite?.name ?? "").Contains(BuiltInMark, StringComparison.Ordinal))
            _stickerButton[id].GetComponent<Animation>()?.Play();
        SetPainterTexture(isSticker, i.sprite?.texture);
        MarkChosenSlot(id);
    }

    static void SetPainterTexture(bool isSticker, Texture2D t)
    {
        if (isSticker) GameManager.instance.paintDecal.texture = t;
        else GameManager.instance.paintFill.texture = t;
    }

    public void RemoveLocalSprite(int id)
    {
        ShowInSlot(id, nullSprite);
        GameManager.instance?.keeper?.ForgetSlot(id);
    }

    /// <summary>Shows a picture the user chose in a slot and keeps it with the model's painting.</summary>
    void PutPickedInSlot(int id, Texture2D t)
    {
        ShowInSlot(id, SlotSprite(t));
        GameManager.instance?.keeper?.KeepSlot(id, t);
    }

    static Sprite SlotSprite(Texture2D t) => Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), "");

    /// <summary>
    /// Puts a model's kept pictures into its slots: every slot that is not shipped and not in
    /// <paramref name="keep"/> shows its kept picture or is emptied. Gives the slots that took one.
    /// </summary>
    public HashSet<int> PutKeptSlots(IReadOnlyDictionary<int, Texture2D> pictures, IReadOnlySet<int> keep)
    {
        var placed = new HashSet<int>();
        if (_stickerButton == null) return placed;
        for (int j = 0; j < _stickerButton.Length; j++)
        {
            var shown = SlotImage(j).sprite;
            bool shipped = !ReferenceEquals(shown, nullSprite) && (shown?.name ?? "").Contains(BuiltInMark, StringComparison.Ordinal);
            if (shipped || keep.Contains(j)) continue;
            if (pictures.TryGetValue(j, out var t)) { ShowInSlot(j, SlotSprite(t)); placed.Add(j); }
            else if (!ReferenceEquals(shown, nullSprite)) ShowInSlot(j, nullSprite);
        }
        return placed;
    }

    /// <summary>
    /// Shows a picture in a slot: the empty mark for <see cref="nullSprite"/>, and the remove
    /// control only for a picture from the gallery (shipped pictures stay).
    /// </summary>
    public void ShowInSlot(int id, Sprite sprite)
    {
        var slot = _stickerButton[id].transform;
        var picture = SlotImage(id);
        bool empty = ReferenceEquals(sprite, nullSprite);
        picture.sprite = sprite;
        picture.preserveAspect = true;
        picture.color = empty ? Color.clear : Color.white;
        slot.Find(SlotEmptyChild)?.gameObject.SetActive(empty);
        bool gallery = !empty && !(sprite?.name ?? "").Contains(BuiltInMark, StringComparison.Ordinal);
        slot.Find(SlotRemoveChild)?.gameObject.SetActive(gallery);
    }

    /// <summary>
    /// Asks for one PNG picture and hands it, fitted within <paramref name="textureSize"/> pixels a
    /// side, to <paramref name="A"/>. A pick while one is open, a cancel or a file that is not a
    /// picture ends the request without a word (a log line for the file).
    /// </summary>
    public void PickImageFromGallery(int textureSize, Action<Texture2D> A) => PickImageFromGallery(textureSize, A, null);

    void PickImageFromGallery(int textureSize, Action<Texture2D> A, Action<string> refused)
    {
        if (pickBusy) return;
        pickBusy = true;
        Application.platform.PickFile(PickTitle, ["png"], path =>
        {
            pickBusy = false;
            if (string.IsNullOrEmpty(path)) return;
            var t = LoadImage(path, textureSize);
            if (t != null) A?.Invoke(t);
            else refused?.Invoke(path);
        });
    }

    /// <summary>A picture file read within bounds and scaled down to fit a square of <paramref name="maxSize"/>, keeping its shape; null when it cannot be read.</summary>
    public static Texture2D LoadImage(string path, int maxSize)
    {
        var picture = ImageCodec.Load(path);
        return picture == null ? null : Fit(picture, maxSize);
    }

    /// <summary>The picture itself when it fits a square of <paramref name="maxSize"/>, else a copy scaled down to fit, its shape kept.</summary>
    public static Texture2D Fit(Texture2D picture, int maxSize)
    {
        maxSize = Math.Max(1, maxSize);
        if (picture.width <= maxSize && picture.height <= maxSize) return picture;
        float k = MathF.Min((float)maxSize / picture.width, (float)maxSize / picture.height);
        var fitted = new Texture2D(Math.Max(1, (int)MathF.Round(picture.width * k)), Math.Max(1, (int)MathF.Round(picture.height * k)), picture.name);
        Painting.ImageResampler.Fit(picture, fitted, Color.white);
        return fitted;
    }
}
