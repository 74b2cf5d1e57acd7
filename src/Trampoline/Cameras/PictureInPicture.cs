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

    public KeyCode frontKey = KeyCode.F3;

    public bool sideShown => sideView is { } view && view.activeSelf;

    public bool frontShown => frontView is { } view && view.activeSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(sideKey))
        {
            toggleSideView();
        }

        if (Input.GetKeyDown(frontKey))
        {
            toggleFrontView();
        }
    }

    public void toggleSideView() => Show(sideCamera, sideView, !sideShown);

    public void toggleFrontView() => Show(frontCamera, frontView, !frontShown);

    public void showSideView(bool state) => Show(sideCamera, sideView, state);

    public void showFrontView(bool state) => Show(frontCamera, frontView, state);

    private static void Show(Camera? camera, GameObject? view, bool state)
    {
        if (camera is not null)
        {
            camera.enabled = state;
        }

        view?.SetActive(state);
    }
}
