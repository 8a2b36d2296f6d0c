namespace Tintsmith;

public sealed partial class UIManager
{
    void WireCameraButtons()
    {
        _repositionButton.onClick.AddListener(() => GameStatics.mainCamera.GetComponent<CameraMovement>().Reset());
    }
}
