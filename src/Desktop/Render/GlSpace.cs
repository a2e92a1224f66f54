namespace Shiftwood.Desktop.Render;

/// <summary>
/// The one place that knows the engine's world is left-handed and the GL drawing space is
/// right-handed. Meshes, model matrices, lights and fog stay in engine coordinates all the way into
/// the shader; only the view transform mirrors Z, so the camera looks down −Z as GL expects. The
/// mirror reverses triangle winding: the engine's fronts (clockwise seen from the front) arrive
/// on screen as GL's back faces, so solid geometry culls GL's front faces instead (see
/// <see cref="CullFrontFaces"/>).
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>True: with the mirrored view, the engine's visible faces are the ones GL calls back faces.</summary>
    public const bool CullFrontFaces = true;

    /// <summary>World (engine) to GL eye space, as a row-vector matrix.</summary>
    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix * MirrorZ;

    /// <summary>GL eye space to GL clip space (depth −1..1), row-vector form, for the camera's projection.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = MathF.Max(camera.NearClipPlane, 1e-4f);
        float f = camera.FarClipPlane;
        if (!(f > n)) f = n + 1e-3f;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>
    /// A row-vector matrix in the memory order the window library's matrix struct reads as the same
    /// transform (it multiplies column vectors).
    /// </summary>
    public static Matrix4x4 ForStruct(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
