/*
 * Checks how the gyroscope turns a camera object. Calibration takes the rotation rate of that
 * moment and derives a weight per axis from it; each frame then turns the object by weight times
 * current rate. The first frame calibrates by itself, so the rate set before it decides the
 * weights.
 */
using System.Numerics;
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Controls;

public sealed class GyroViewTests : GameTest
{
    private readonly GameObject camera;
    private readonly Camera_gyro2 gyro;

    public GyroViewTests()
    {
        camera = new GameObject("Camera");
        gyro = new GameObject("Gyro").AddComponent<Camera_gyro2>();
        gyro.ob = camera;
    }

    [Fact]
    public void CalibratedWhileStill_TheWeightsAreZero_AndNothingTurnsUntilTheNextCalibration()
    {
        Frames(1);
        Engine.Input.GyroRotationRate = new Vector3(0.1f, 0.2f, 0.3f);
        Frames(5);
        Assert.Equal(Vector3.Zero, gyro.Weights);
        Assert.Equal(Quaternion.Identity, camera.transform.rotation);

        gyro.Calibrate();
        Frames(1);

        Assert.Equal(new Vector3(0.3f, 0.4f, 0.3f), gyro.Weights);
        // Per axis the turn is weight times rate in degrees: 0.03, 0.08 and 0.09 for this one
        // frame.
        var expected = Rotations.Euler(0.3f * 0.1f, 0.4f * 0.2f, 0.3f * 0.3f);
        Assert.True(Quaternion.Dot(expected, camera.transform.rotation) > 0.999999f);
    }

    [Fact]
    public void SwitchingOffAndOn_StopsAndResumesTheTurning_WithoutRecalibrating()
    {
        Engine.Input.GyroRotationRate = new Vector3(0f, 1f, 0f);
        Frames(1);
        Assert.Equal(new Vector3(0f, 2f, 0f), gyro.Weights);

        gyro.tunronoff();
        var before = camera.transform.rotation;
        Engine.Input.GyroRotationRate = new Vector3(0f, 3f, 0f);
        Frames(3);
        Assert.Equal(before, camera.transform.rotation);

        gyro.tunronoff();
        Frames(1);
        Assert.True(gyro.IsOn);
        Assert.Equal(new Vector3(0f, 2f, 0f), gyro.Weights);
        // The old weight of 2 times the new rate of 3 gives 6 degrees. Had switching on calibrated
        // again, the weight would be 6 and the turn 18.
        Assert.Equal(before.ToEuler().Y + 6f, camera.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void WithoutAGyroscope_TheRateIsZero()
    {
        Frames(2);

        Assert.Equal(Vector3.Zero, Platform.Input.Input.gyro.rotationRateUnbiased);
        Assert.Equal(Quaternion.Identity, camera.transform.rotation);
    }
}
