using Trampoline.Controls;
using Trampoline.Platform.Core;

namespace Trampoline.UI;

/// <summary>Marks a widget as an area where touches are not control input: while it is shown, a touch on it ends the touch controls' frame.</summary>
public class TouchExcpetion : Behaviour
{
    private TouchControl? TC;

    protected override void OnEnable()
    {
        TC = GameObject.Find("Canvas")?.GetComponent<TouchControl>();
        if (TC is null)
        {
            Log.Error("no touchexception inserted");
            return;
        }

        if (!TC.touchExceptions.Contains(gameObject))
        {
            TC.touchExceptions.Add(gameObject);
        }
    }

    protected override void OnDisable() => TC?.touchExceptions.Remove(gameObject);
}
