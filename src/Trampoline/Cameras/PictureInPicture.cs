using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;

namespace Trampoline.Cameras;

/// <summary>
/// The two small views of the game screen: the side and the front camera render into textures that two
/// pictures show. Each view is switched by its key or by a control calling its toggle; a hidden view's camera
/// stops drawing.
/// </summary>
public class PictureInPicture : Behaviour
{
    public Camera? sideCamera;

    /// <summary>The side view's panel on the game screen.</summary>
    public GameObject? sideView;

    public KeyCode sideKey = KeyCode.F2;

    public Camera? frontCamera;

    /// <summary>The front view's panel on the game screen.</summary>
    public GameObject? frontView;

    public KeyCode frontKey = KeyCode.F4;

    public bool SideShown => sideView is { } view && view.activeSelf;

    public bool FrontShown => frontView is { } view && view.activeSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(sideKey))
        {
            ToggleSideView();
        }

        if (Input.GetKeyDown(frontKey))
        {
            ToggleFrontView();
        }
    }

    public void ToggleSideView() => Show(sideCamera, sideView, !SideShown);

    public void ToggleFrontView() => Show(frontCamera, frontView, !FrontShown);

    public void ShowSideView(bool state) => Show(sideCamera, sideView, state);

    public void ShowFrontView(bool state) => Show(frontCamera, frontView, state);

    private static void Show(Camera? camera, GameObject? view, bool state)
    {
        if (camera is not null)
        {
            camera.enabled = state;
        }

        view?.SetActive(state);
    }
}
