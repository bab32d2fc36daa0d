using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Drel.Desktop.Rendering;

/// <summary>
/// Instanced draws of the lit pass without raylib's per-call overhead: raylib makes, fills and
/// deletes a buffer for the instance matrices on every call, switches the shader on and off and
/// binds every map again; a software renderer pays each of those per draw. Here the instances go
/// into one buffer kept for the frame's draws, and each shader's view matrix and samplers are
/// set once a pass.
/// </summary>
sealed unsafe class InstancedDraws : IDisposable
{
    const int GlFloat = 0x1406;
    uint buffer;
    int room;
    Matrix4x4[] columns = new Matrix4x4[64];
    Matrix4x4 mvp;
    int mvpStamp;

    /// <summary>Starts a pass: takes the view and projection now in force (inside BeginMode3D).</summary>
    public void BeginPass()
    {
        mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        mvpStamp++;
    }

    /// <summary>Ends a pass: raylib's own drawing expects no shader and nothing on the second and third texture slots.</summary>
    public void EndPass()
    {
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>False when the mesh has no vertex array object (very old GL): the caller draws it through raylib.</summary>
    public bool Draw(RlMesh part, Shader shader, ref int shaderStamp, uint texture, uint shadowMap, uint movingMap, Vector4 color, Matrix4x4[] transforms, int count)
    {
        if (part.VaoId == 0 || part.Indices == null || count <= 0) return false;
        var locs = shader.Locs;
        // Always made current: raylib's uniform setters switch programs on their own.
        Rlgl.EnableShader(shader.Id);
        if (shaderStamp != mvpStamp)
        {
            shaderStamp = mvpStamp;
            var mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
            if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, mvp);
            int zero = 0, one = 1, two = 2;
            var albedo = locs[(int)ShaderLocationIndex.MapAlbedo];
            if (albedo >= 0) Rlgl.SetUniform(albedo, &zero, (int)ShaderUniformDataType.Int, 1);
            var shadowLoc = locs[(int)ShaderLocationIndex.MapMetalness];
            if (shadowLoc >= 0) Rlgl.SetUniform(shadowLoc, &one, (int)ShaderUniformDataType.Int, 1);
            var movingLoc = locs[(int)ShaderLocationIndex.MapNormal];
            if (movingLoc >= 0) Rlgl.SetUniform(movingLoc, &two, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(1);
        if (shadowMap != 0) Rlgl.EnableTexture(shadowMap); else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(2);
        if (movingMap != 0) Rlgl.EnableTexture(movingMap); else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        var colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc >= 0) Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableTexture(texture);
        if (!Rlgl.EnableVertexArray(part.VaoId)) return false;

        // GL reads each instance's matrix by columns; raylib's matrices are laid out by rows.
        if (columns.Length < count) columns = new Matrix4x4[Math.Max(count, columns.Length * 2)];
        for (var i = 0; i < count; i++) columns[i] = Matrix4x4.Transpose(transforms[i]);
        var bytes = count * sizeof(Matrix4x4);
        fixed (Matrix4x4* data = columns)
        {
            if (bytes > room)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                room = Math.Max(bytes, room * 2);
                buffer = Rlgl.LoadVertexBuffer(null, room, true);
            }
            Rlgl.EnableVertexBuffer(buffer);
            Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
        }
        // Pointed again every draw: raylib's own instanced draws (outlines, the shadow map) leave
        // the mesh's instance slots on a buffer they have deleted.
        var loc = (uint)locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.EnableVertexAttribute(loc + k);
            Rlgl.SetVertexAttribute(loc + k, 4, GlFloat, false, sizeof(Matrix4x4), (int)(k * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(loc + k, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return true;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        room = 0;
    }
}
