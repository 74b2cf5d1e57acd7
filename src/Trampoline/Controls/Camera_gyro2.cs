using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;

namespace Trampoline.Controls;

/// <summary>
/// Turns a scene object with the device's gyroscope: every frame by the rotation rate, weighted per axis by the
/// weights taken at the last calibration. Without a gyroscope the rate is zero and nothing turns.
/// </summary>
public class Camera_gyro2 : Behaviour
{
    /// <summary>The object to turn.</summary>
    public GameObject? ob;

    private Vector3 calibeuler;

    private bool on;

    /// <summary>Whether the object follows the gyroscope.</summary>
    public bool IsOn => on;

    /// <summary>The per-axis weights of the last calibration.</summary>
    public Vector3 Weights => calibeuler;

    protected override void Start()
    {
        Input.gyro.enabled = true;
        Application.targetFrameRate = 60;
        on = true;
        Calibrate();
    }

    /// <summary>Takes the weights from the current rotation rate: three, two and one times its x, y and z.</summary>
    public void Calibrate()
    {
        var rate = Input.gyro.rotationRateUnbiased;
        calibeuler = new Vector3(3f * rate.X, 2f * rate.Y, rate.Z);
    }

    /// <summary>Switches the turning on or off; the weights are kept.</summary>
    public void tunronoff() => on = !on;

    protected override void Update()
    {
        if (on && ob is { IsDestroyed: false } target)
        {
            target.transform.Rotate(calibeuler * Input.gyro.rotationRateUnbiased);
        }
    }
}
