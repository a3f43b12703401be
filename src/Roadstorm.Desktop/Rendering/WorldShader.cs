using Raylib_cs;
using Roadstorm.Desktop.Rendering.Feel;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The shader every shape is drawn with: instanced, flat colour and look packed into the unused last
/// row of each instance matrix, sun lighting and distance fog; road surfaces get a program of their
/// own that paints the road texture on their tops.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    /// <summary>Looks packed into an instance: the whole part is the look, the fraction the opacity.</summary>
    public const float LookFlat = 0f, LookRoad = 1f, LookGlow = 2f, LookShadow = 3f;

    /// <summary>World units of road per repeat of the road texture.</summary>
    public const float RoadTextureLength = 48f;

    internal const string VertexSource = """
        #version 330
        // RoadBend.SkyHeight
        #define SKY_HEIGHT 200.0
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec2 light;
        // The light's colour: the sky's hue, a little.
        uniform vec3 lightTint;
        // The picture's bend of the road ahead: x curve, y hill, z start past the camera, w the camera's z.
        uniform vec4 bend;
        out vec3 fragWorld;
        out vec2 fragUv;
        // What is the same across a face is passed flat: a software rasterizer then has nothing to interpolate.
        flat out vec4 fragColor;
        flat out float fragLook;
        flat out vec3 fragShade;
        flat out float fragRoadTop;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 color = vec3(m[0][3], m[1][3], m[2][3]);
            float code = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            float look = floor(code);
            fragColor = vec4(color, clamp((code - look) / 0.999, 0.0, 1.0));
            fragLook = look;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Whatever hangs in the sky (the sun) keeps its place: only the road and what stands on it bend.
            float ahead = m[3].y > SKY_HEIGHT ? 0.0 : max(world.z - bend.w - bend.z, 0.0);
            world.xy += bend.xy * (ahead * ahead);
            // Normals of a rotated, scaled unit shape: divide by the squared scale of each axis.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 n = normalize(mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));
            // Faces are flat, so light worked out per vertex is exact and saves the per-pixel cost.
            fragShade = look > 2.5 ? vec3(0.0) : look > 1.5 ? vec3(1.0) : lightTint * (light.x + light.y * max(dot(n, sunDirection), 0.0));
            fragRoadTop = look > 0.5 && look < 1.5 && n.y > 0.9 ? 1.0 : 0.0;
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    // The road's paint is sampled only in the program road surfaces are drawn with: a software
    // rasterizer works out both sides of a branch, so one shared program would sample the texture
    // for every pixel of the world.
    private const string RoadPaint = """
            if (fragRoadTop > 0.5)
            {
                vec4 paint = texture(texture0, vec2(fragUv.x, fragWorld.z / roadLength));
                base = mix(base * (0.9 + 0.2 * paint.r), vec3(0.93, 0.93, 0.88), paint.a);
            }
        """;

    // At speed the paint is also sampled once behind each pixel, so the markings streak as they rush
    // past: the same smear in road units is long on screen near the car and nothing far off.
    private const string SmearedRoadPaint = """
            if (fragRoadTop > 0.5)
            {
                vec4 paint = texture(texture0, vec2(fragUv.x, fragWorld.z / roadLength));
                paint = (paint + texture(texture0, vec2(fragUv.x, (fragWorld.z - paintSmear) / roadLength))) * 0.5;
                base = mix(base * (0.9 + 0.2 * paint.r), vec3(0.93, 0.93, 0.88), paint.a);
            }
        """;

    private enum Paint { None, Road, Smeared }

    private static string FragmentSource(Paint paint) => $$"""
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        flat in vec4 fragColor;
        flat in float fragLook;
        flat in vec3 fragShade;
        flat in float fragRoadTop;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        // The sky drawn behind: its colour at the top of the view and at the horizon, and the horizon's height on screen (-1 bottom, 1 top).
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform float horizonHeight;
        // A pixel's row to its height on screen: scale and offset from the viewport (2 / height, -1 - 2 * bottom / height).
        uniform vec2 rowToScreen;
        // The share of the fog that lights (lamps, the sun) take: a glow shows further into the haze.
        uniform float glowFog;
        uniform vec2 fogRange;
        uniform float roadLength;
        uniform float paintSmear;
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragColor.rgb;
            float alpha = fragColor.a;
        {{paint switch { Paint.Road => RoadPaint, Paint.Smeared => SmearedRoadPaint, _ => "" }}}
            vec3 color = base * fragShade;
            float d = distance(fragWorld, cameraPosition);
            float fog = smoothstep(fogRange.x, fogRange.y, d);
            if (fragLook > 1.5 && fragLook < 2.5) fog *= glowFog;
            if (fragLook > 2.5) alpha *= 1.0 - fog;
            else
            {
                // Fog takes the colour of the sky behind the pixel, so what rises above the horizon fades into the sky.
                float up = gl_FragCoord.y * rowToScreen.x + rowToScreen.y;
                float k = clamp((up - horizonHeight) / max(1.0 - horizonHeight, 1e-4), 0.0, 1.0);
                vec3 behind = up > horizonHeight ? mix(skyHorizon, skyTop, k) : fogColor;
                color = mix(color, behind, fog);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    private readonly WorldProgram plain;
    private readonly WorldProgram road;
    private readonly WorldProgram smearedRoad;
    private readonly WorldProgram[] all;

    public WorldShader()
    {
        plain = new WorldProgram(FragmentSource(Paint.None));
        road = new WorldProgram(FragmentSource(Paint.Road));
        smearedRoad = new WorldProgram(FragmentSource(Paint.Smeared));
        all = [plain, road, smearedRoad];
    }

    /// <summary>The program for every shape but road surfaces.</summary>
    public Shader Plain => plain.Shader;

    /// <summary>The program for road surfaces: the same light and fog, with the road's paint on its top.</summary>
    public Shader Road => road.Shader;

    /// <summary>The road's program for a frame whose paint is smeared this far along the road (0: not at all).</summary>
    public Shader RoadFor(float paintSmear) => paintSmear > 0f ? smearedRoad.Shader : road.Shader;

    public bool IsValid => all.All(p => p.IsValid);

    /// <param name="horizonHeight">Where the sky's gradient meets the horizon on screen, −1 at the bottom to 1 at the top.</param>
    /// <param name="viewport">The bottom row and the height in pixels of the viewport the view is drawn into.</param>
    public void SetFrame(SkyLook sky, SkyLight skyLight, Vector3 cameraPosition, float horizonHeight, (int Bottom, int Height) viewport)
    {
        var sun = sky.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        // A low or night sun lights less; the ambient part keeps flat colours readable.
        var strength = Math.Clamp(sun.Y, 0.25f, 1f);
        var night = Brightness(sky.Zenith) < 0.12f;
        var light = night ? new Vector2(0.55f, 0.35f) : new Vector2(0.52f, 0.55f * strength + 0.1f);
        var fogRange = new Vector2(sky.FogStart, MathF.Max(sky.FogEnd, sky.FogStart + 1));
        foreach (var p in all) p.Set(sun, cameraPosition, ToVector(skyLight.Fog), fogRange, light, skyLight.Tint);
        // Plain fog is one colour everywhere: a horizon above the view puts every pixel below it.
        var fog = ToVector(skyLight.Fog);
        var (top, horizon, height, glowFog) = skyLight.FadesIntoSky ? (ToVector(sky.Zenith), ToVector(sky.Horizon), horizonHeight, 0.55f) : (fog, fog, 2f, 1f);
        var rowToScreen = RowToScreen(viewport.Bottom, viewport.Height);
        foreach (var p in all) p.SetSky(top, horizon, height, glowFog, rowToScreen);
    }

    /// <summary>The road's bend and the smear of its paint for this frame (none outside a run).</summary>
    public void SetView(RoadBend bend, float paintSmear)
    {
        var value = bend.ToShader();
        foreach (var p in all) p.SetBend(value);
        smearedRoad.SetSmear(paintSmear);
    }

    /// <summary>
    /// Scale and offset that take a pixel's row in the framebuffer (gl_FragCoord.y) to its height in
    /// the view, −1 at the viewport's bottom edge to 1 at its top.
    /// </summary>
    internal static Vector2 RowToScreen(int bottom, int height)
    {
        var rows = Math.Max(1, height);
        return new Vector2(2f / rows, -1f - 2f * bottom / rows);
    }

    public static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static float Brightness(Rgba c) => (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) / 255f;

    public void Dispose()
    {
        foreach (var p in all) p.Dispose();
    }

    /// <summary>One linked program of the world shader and where its uniforms are.</summary>
    private sealed class WorldProgram : IDisposable
    {
        private readonly int sunLoc, cameraLoc, fogColorLoc, fogRangeLoc, lightLoc, tintLoc, roadLengthLoc, smearLoc, bendLoc, skyTopLoc, skyHorizonLoc, horizonLoc, glowFogLoc, rowLoc;

        public WorldProgram(string fragmentSource)
        {
            Shader = Raylib.LoadShaderFromMemory(VertexSource, fragmentSource);
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            sunLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
            cameraLoc = Raylib.GetShaderLocation(Shader, "cameraPosition");
            fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
            fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
            lightLoc = Raylib.GetShaderLocation(Shader, "light");
            tintLoc = Raylib.GetShaderLocation(Shader, "lightTint");
            roadLengthLoc = Raylib.GetShaderLocation(Shader, "roadLength");
            bendLoc = Raylib.GetShaderLocation(Shader, "bend");
            smearLoc = Raylib.GetShaderLocation(Shader, "paintSmear");
            skyTopLoc = Raylib.GetShaderLocation(Shader, "skyTop");
            skyHorizonLoc = Raylib.GetShaderLocation(Shader, "skyHorizon");
            horizonLoc = Raylib.GetShaderLocation(Shader, "horizonHeight");
            glowFogLoc = Raylib.GetShaderLocation(Shader, "glowFog");
            rowLoc = Raylib.GetShaderLocation(Shader, "rowToScreen");
        }

        public Shader Shader { get; }

        public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

        public void Set(Vector3 sun, Vector3 camera, Vector3 fogColor, Vector2 fogRange, Vector2 light, Vector3 tint)
        {
            Raylib.SetShaderValue(Shader, sunLoc, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, cameraLoc, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, lightLoc, light, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, tintLoc, tint, ShaderUniformDataType.Vec3);
            // The plain program has no road paint.
            if (roadLengthLoc >= 0) Raylib.SetShaderValue(Shader, roadLengthLoc, RoadTextureLength, ShaderUniformDataType.Float);
        }

        public void SetSky(Vector3 top, Vector3 horizon, float horizonHeight, float glowFog, Vector2 rowToScreen)
        {
            Raylib.SetShaderValue(Shader, rowLoc, rowToScreen, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, glowFogLoc, glowFog, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, skyTopLoc, top, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, skyHorizonLoc, horizon, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, horizonLoc, horizonHeight, ShaderUniformDataType.Float);
        }

        public void SetSmear(float smear) => Raylib.SetShaderValue(Shader, smearLoc, smear, ShaderUniformDataType.Float);

        public void SetBend(Vector4 bend) => Raylib.SetShaderValue(Shader, bendLoc, bend, ShaderUniformDataType.Vec4);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
