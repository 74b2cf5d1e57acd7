using System.Numerics;
using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.World;

/// <summary>
/// Fires scene events by the jumper's distance from this object: once on coming inside <see cref="maxDistance"/>
/// and once on leaving, and every frame while inside or outside. At exactly the distance he counts as outside.
/// </summary>
public class ProximityAction : Behaviour
{
    /// <summary>Radius of the zone around this object, scene units.</summary>
    public float maxDistance = 5f;

    public UIEvent onTriggerEnter = new();
    public UIEvent onTriggerExit = new();
    public UIEvent onTriggerStay = new();
    public UIEvent onTriggerAway = new();

    private GameManagement? GM;
    private bool triggered;

    /// <summary>Whether the jumper is inside.</summary>
    public bool IsInside => triggered;

    protected override void Start()
    {
        GM = GameObject.Find("EventSystem")?.GetComponent<GameManagement>();
        if (GM is null)
        {
            Log.Error($"ProximityAction on '{gameObject.name}' finds no game manager; it fires nothing");
        }
    }

    protected override void Update()
    {
        if (GM?.Jumper is not { } jumper)
        {
            return;
        }

        var d = Vector3.Distance(jumper.position, transform.position);
        if (d < maxDistance)
        {
            if (!triggered)
            {
                triggered = true;
                Log.Debug("go invoke");
                onTriggerEnter.Invoke();
            }

            onTriggerStay.Invoke();
        }
        else
        {
            if (triggered)
            {
                triggered = false;
                onTriggerExit.Invoke();
            }

            onTriggerAway.Invoke();
        }
    }
}
