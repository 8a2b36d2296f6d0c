/*
 * Makes the reposition button call FrameModel, which refits distance and centre but keeps the
 * orbit angles.
 */
namespace Tintsmith;

public sealed partial class UIManager
{
    void WireCameraButtons()
    {
        _repositionButton.onClick.AddListener(FrameModel);
    }
}
