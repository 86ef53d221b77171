/*
 * Compiles one vertex and fragment shader pair and looks up, once, where each shared uniform lives
 * in the linked program, so drawing code sets values without searching by name. Use makes the
 * program current, and the static setters then write to whichever program is current, so Use comes
 * first and the locations must be that program's own. A location of −1 turns a setter into a
 * no-op, which lets the same drawing code serve shaders with different uniforms. The Last fields
 * and HasModel hold the draw list's record of what this program was last sent.
 */
using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Raylib_cs;
using Material = Nerith.Engine.Rendering.Material;

namespace Nerith.Desktop.Rendering;

/// <summary>A compiled GLSL program and the locations of the uniforms our shaders share (−1 where unused).</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    // The loader binds these attribute names to these locations in every program.
    public const uint PositionAttribute = 0, TexCoordAttribute = 1, NormalAttribute = 2, ColourAttribute = 3;

    readonly Shader shader;

    /// <summary>
    /// Valid for this program alone: the sky shader, for example, has InvViewProj but gets −1 for
    /// Model.
    /// </summary>
    public readonly int Model, NormalMatrix, ViewProj, InvViewProj, CameraPos, Fog, FogColour;
    public readonly int Colour, Emission, Ambient, SunDir, SunColour;
    public readonly int Fill, Holo, BoundsMin, BoundsMax, Time, SkyTop, SkyHorizon;
    public readonly int Reproject, ViewSlope, ColourTex, DepthTex, Post, Vignette;
    public readonly int Ground, Detail, DetailTex;

    public ShaderProgram(string name, string vertex, string fragment)
    {
        // A failed compile does not throw: raylib hands back its default shader, hence the
        // comparison with that id as well as with 0.
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error($"Renderer: the {name} shader did not compile; those surfaces fall back to the default shader");
        CheckAttribute(name, "vertexPosition", PositionAttribute);
        CheckAttribute(name, "vertexTexCoord", TexCoordAttribute);
        CheckAttribute(name, "vertexNormal", NormalAttribute);
        CheckAttribute(name, "vertexColor", ColourAttribute);
        Model = Location("uModel");
        NormalMatrix = Location("uNormalMatrix");
        ViewProj = Location("uViewProj");
        InvViewProj = Location("uInvViewProj");
        CameraPos = Location("uCameraPos");
        Fog = Location("uFog");
        FogColour = Location("uFogColour");
        Colour = Location("uColour");
        Emission = Location("uEmission");
        Ambient = Location("uAmbient");
        SunDir = Location("uSunDir");
        SunColour = Location("uSunColour");
        Fill = Location("uFill");
        Holo = Location("uHolo");
        BoundsMin = Location("uBoundsMin");
        BoundsMax = Location("uBoundsMax");
        Time = Location("uTime");
        SkyTop = Location("uSkyTop");
        SkyHorizon = Location("uSkyHorizon");
        Reproject = Location("uReproject");
        ViewSlope = Location("uViewSlope");
        ColourTex = Location("uColourTex");
        DepthTex = Location("uDepthTex");
        Post = Location("uPost");
        Vignette = Location("uVignette");
        Ground = Location("uGround");
        Detail = Location("uDetail");
        DetailTex = Location("uDetailTex");
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    // What the draw list last sent this program, so repeated materials and placements are not sent again.
    public Material? LastMaterial;
    /// <summary>
    /// Means something only while HasModel is true.
    /// </summary>
    public Matrix4x4 LastModel;
    public bool HasModel;

    /// <summary>Forget what was sent: materials may have changed since the last list.</summary>
    public void ForgetDrawState()
    {
        // LastModel can keep its old value, since clearing HasModel already marks it as unsent.
        LastMaterial = null;
        HasModel = false;
    }

    /// <summary>
    /// Gives −1 for a name the shader lacks, and also for one declared but unused, which GLSL
    /// compilers drop.
    /// </summary>
    int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    void CheckAttribute(string name, string attribute, uint expected)
    {
        // −1 means the shader does not read this attribute, as with normals in the effect shader,
        // so only a wrong location is reported.
        int at = Raylib.GetShaderLocationAttrib(shader, attribute);
        if (at >= 0 && at != expected)
            Log.Error($"Renderer: {name} shader has {attribute} at location {at}, expected {expected}; its meshes will look wrong");
    }

    public static void Set(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// Takes the texture unit's index, not a texture id; GLSL samplers are set as integers.
    /// </summary>
    public static void SetSampler(int location, int unit)
    {
        if (location >= 0) Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Set(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Set(int location, Colour value) => Set(location, value.ToVector4());

    /// <summary>
    /// For vec3 uniforms such as uFogColour; the Colour overload of Set sends four components, as
    /// the vec4 uColour needs.
    /// </summary>
    public static void SetRgb(int location, Colour value) => Set(location, value.Rgb);

    public static void Set(int location, in Matrix4x4 value)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, value);
    }

    /// <summary>
    /// Needs the GL context, so call it before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(shader);
}
