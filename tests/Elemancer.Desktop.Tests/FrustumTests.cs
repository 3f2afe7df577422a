using System.Numerics;
using Elemancer.Desktop.Rendering;

namespace Elemancer.Desktop.Tests;

public class FrustumTests
{
    /// <summary>A camera at the origin looking along +z, 60 degrees high and as wide, seeing from 0.1 to 100: 17.3 across each side at z = 30.</summary>
    static readonly Frustum View = new(new FrameView(Vector3.Zero, Quaternion.Identity, 60, 0.1f, 100, 1).ViewProjection);

    /// <summary>
    /// A shadow caster is kept when its shadow may fall in view, however far it is from the view itself, and left
    /// out when the shadow falls away from it.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 30f, 0f, 0f, 0f, false)]      // beside the view, no shadow
    [InlineData(20f, 0f, 30f, -10f, 0f, 0f, true)]     // beside the view, its shadow falls across it
    [InlineData(20f, 0f, 30f, 10f, 0f, 0f, false)]     // beside the view, its shadow falls further out
    [InlineData(0f, 0f, -5f, 0f, 0f, 20f, true)]       // behind the eye, its shadow falls forward into view
    [InlineData(0f, 0f, -5f, 0f, 0f, -20f, false)]     // behind the eye, its shadow falls backward
    [InlineData(0f, 40f, 30f, 0f, -60f, 0f, true)]     // high above the view, its shadow falls down through it
    [InlineData(0f, 0f, 30f, 50f, 0f, 0f, true)]       // in view: kept whatever the sun's direction
    public void ASweptSphereTouchesTheViewWhenAnyOfItsWayDoes(float x, float y, float z, float sx, float sy, float sz, bool touches)
    {
        Assert.Equal(touches, View.TouchesSwept(new Vector3(x, y, z), 1f, new Vector3(sx, sy, sz)));
    }
}
