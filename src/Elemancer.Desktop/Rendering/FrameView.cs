using System.Numerics;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// The matrices of one camera for one frame. The engine's space is left-handed (x right, y up, z forward);
/// the view maps the camera's own axes straight to the screen's and turns z to point at the viewer, which
/// mirrors the scene once: an object's right is on the right of the screen, and front faces are the
/// clockwise ones.
/// </summary>
internal readonly struct FrameView
{
    public FrameView(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float near, float far, float aspect)
    {
        Eye = eye;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
        ViewProjection = worldToCamera * Matrix4x4.CreateScale(1, 1, -1) * Perspective(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);
        Near = near;
        Far = far;
        FieldOfView = fieldOfViewDegrees;
        Aspect = aspect;
    }

    public Vector3 Eye { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Matrix4x4 ViewProjection { get; }

    public float Near { get; }

    public float Far { get; }

    public float FieldOfView { get; }

    public float Aspect { get; }

    /// <summary>Distance of <paramref name="world"/> in front of the eye along the view axis.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Eye, Forward);

    /// <summary>A perspective projection to OpenGL clip space (depth -1 at the near plane, 1 at the far one), row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>An orthographic projection of the box [-w/2, w/2] x [-h/2, h/2] x [-near, -far] to OpenGL clip space.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2 / width, 0, 0, 0,
        0, 2 / height, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
