using System.Numerics;
using Tintsmith.Engine;

namespace Arrow3D
{
    /// <summary>
    /// Axis widget: a tap on one of its arrows turns the camera to look at the centre from that
    /// arrow's side; the orbit controller then takes over the new angles.
    /// </summary>
    public sealed class Arrow3D : Component
    {
        public const string ArrowTag = "arrow";
        public const float MaxRayDistance = 50000f;

        public Camera _mCamera;
        public Vector3 _centralPosition = Vector3.Zero;
        public GameObject _arrow3DModel;
        public BoxCollider _posX, _posY, _posZ, _minX, _minY, _minZ;
        public RaycastHit hitInfo;

        /// <summary>The camera that draws the widget in its corner; taps inside that corner are cast from it.</summary>
        public Camera rayCamera;

        protected override void OnEnable()
        {
            _mCamera = Camera.main;
            _arrow3DModel = gameObject;
        }

        protected override void Update()
        {
            if (!Input.GetMouseButtonDown(0) || _mCamera == null) return;
            var from = rayCamera != null && rayCamera.pixelRect.Contains(Input.mousePosition) ? rayCamera : _mCamera;
            if (!Physics.Raycast(from.ScreenPointToRay(Input.mousePosition), out hitInfo, MaxRayDistance)) return;
            if (!hitInfo.collider.gameObject.CompareTag(ArrowTag)) return;

            var cam = _mCamera.transform;
            cam.position = 100f * hitInfo.transform.localPosition;
            cam.LookAt(_centralPosition, Vector3.UnitY);
            _mCamera.GetComponent<Tintsmith.CameraMovement>()?.ResetRot();
            _arrow3DModel.transform.rotation = Quaternion.Identity;
        }
    }
}

namespace Tintsmith
{
    /// <summary>Spins its object about the vertical axis at 100 degrees per second.</summary>
    public sealed class Rotate : Component
    {
        public Vector3 angle;

        protected override void Start() => angle = transform.eulerAngles;

        protected override void Update()
        {
            angle.Y += 100f * Time.deltaTime;
            transform.eulerAngles = angle;
        }
    }
}
