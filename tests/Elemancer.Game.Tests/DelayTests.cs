/*
 * Schedules a call one second ahead on a probe, then leaves, deactivates or destroys the probe
 * before the call is due, and counts the calls at the end.
 */
namespace Elemancer.Game.Tests;

/// <summary>The two delayed calls the fight pieces use, and what happens to each when its object goes away.</summary>
public class DelayTests
{
    [Theory]
    [InlineData("Invoke", "nothing", 1)]
    [InlineData("Invoke", "deactivate", 1)]
    [InlineData("Invoke", "destroy", 0)]
    [InlineData("InvokeCallback", "nothing", 1)]
    [InlineData("InvokeCallback", "deactivate", 0)]
    [InlineData("InvokeCallback", "destroy", 0)]
    public void A_timed_call_outlives_deactivation_and_a_routine_callback_does_not(string kind, string meanwhile, int expectedCalls)
    {
        using var bare = new BareWorld();
        Probe probe = bare.Add<Probe>("caster");
        int calls = 0;
        if (kind == "Invoke")
        {
            probe.Invoke(() => calls++, 1f);
        }
        else
        {
            probe.InvokeCallback(1f, () => calls++);
        }

        // These frames must end before the delay does, otherwise the destroy cases could not
        // expect 0 calls.
        bare.Step(30);
        switch (meanwhile)
        {
            case "deactivate":
                probe.SceneObject.SetActive(false);
                break;
            case "destroy":
                bare.World.Destroy(probe.SceneObject);
                break;
        }

        bare.Step(60);
        if (meanwhile == "deactivate")
        {
            // Switching the object back on shows that a dropped callback does not resume: its
            // count stays 0. The timed call has already run while the object was inactive and must
            // stay at 1.
            probe.SceneObject.SetActive(true);
        }

        bare.Step(90);
        Assert.Equal(expectedCalls, calls);
    }
}
