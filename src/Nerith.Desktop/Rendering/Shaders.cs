namespace Nerith.Desktop.Rendering;

/// <summary>
/// GLSL sources. Matrices arrive in System.Numerics row-vector order, so vectors multiply them from the
/// left (<c>v * M</c>). Lighting and fog work in linear colour; each shader gamma-encodes what it writes.
/// </summary>
internal static class Shaders
{
    // Attribute names the loader binds to fixed locations, so one vertex array serves every program.
    public const string MeshVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColour;
        out vec3 vLocal;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            vWorld = world.xyz;
            vNormal = (vec4(vertexNormal, 0.0) * uNormalMatrix).xyz;
            vUv = vertexTexCoord;
            vColour = vertexColor;
            vLocal = vertexPosition;
            gl_Position = world * uViewProj;
        }
        """;

    const string Common = """
        #version 330 core
        uniform vec3 uCameraPos;
        uniform vec4 uFog;          // start, end, on (0/1)
        uniform vec3 uFogColour;
        out vec4 finalColor;
        float fogAmount(vec3 world)
        {
            if (uFog.z < 0.5) return 0.0;
            float d = length(world - uCameraPos);
            return clamp((d - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
        }
        vec3 toScreen(vec3 linear) { return pow(clamp(linear, 0.0, 1.0), vec3(1.0 / 2.2)); }
        """;

    // What every mesh fragment shader reads: the mesh vertex shader's outputs and the material's two colours.
    const string MeshFragmentInputs = Common + "\n" + """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColour;
        in vec3 vLocal;
        uniform vec4 uColour;
        uniform vec3 uEmission;
        """ + "\n";

    // Ground detail, a program of its own for the surfaces that take it: one read of a tiling grit-and-ripple
    // pattern gives grain underfoot that fades by itself with distance (its far mips are plain grey), so
    // nothing shimmers out towards the haze. Everything else draws with the plain lit program, which has no
    // read at all: a software renderer runs a branch's reads for every pixel whichever way it goes.
    // Rock-coloured steep faces are in the terrain's vertex colours, at no cost here. The pattern is placed
    // from the world point every lit pixel has anyway, less the model's origin (a uniform), rather than
    // from one more interpolated input.
    const string GroundDetail = """
        uniform float uGround;      // this surface's share of the detail
        uniform vec2 uDetail;       // quality's strength, metres one pattern tile spans
        uniform sampler2D uDetailTex;
        uniform mat4 uModel;
        vec3 groundDetail(vec3 albedo)
        {
            // In the surface's own frame (terrain is only moved, never turned): the floating origin moves
            // the world, never the pattern.
            vec3 origin = (vec4(0.0, 0.0, 0.0, 1.0) * uModel).xyz;
            float grain = texture(uDetailTex, (vWorld.xz - origin.xz) / uDetail.y).r * 2.0 - 1.0;
            return albedo * (1.0 + grain * 0.3 * uGround * uDetail.x);
        }
        """ + "\n";

    const string NoGroundDetail = "vec3 groundDetail(vec3 albedo) { return albedo; }\n";

    public const string LitFragment = MeshFragmentInputs + NoGroundDetail + LitMain;

    public const string GroundFragment = MeshFragmentInputs + GroundDetail + LitMain;

    const string LitMain = """
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;       // the way the light travels
        uniform vec3 uSunColour;
        void main()
        {
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 albedo = vColour * uColour;
            albedo.rgb = groundDetail(albedo.rgb);
            float sun = max(dot(n, -uSunDir), 0.0);
            // Brighter from above than below, so unlit sides of low-poly shapes still read as solid.
            vec3 ambient = uAmbient * (0.75 + 0.25 * n.y);
            vec3 lit = albedo.rgb * (ambient + uSunColour * sun) + uEmission;
            lit = mix(lit, uFogColour, fogAmount(vWorld));
            finalColor = vec4(toScreen(lit), albedo.a);
        }
        """;

    public const string UnlitFragment = MeshFragmentInputs + """
        void main()
        {
            vec4 albedo = vColour * uColour;
            vec3 c = mix(albedo.rgb + uEmission, uFogColour, fogAmount(vWorld));
            finalColor = vec4(toScreen(c), albedo.a);
        }
        """;

    // Fill masks work in the mesh's own xy plane, normalised to its bounds: x right and y up as seen by a
    // camera looking along +z at a quad facing it. Angles run clockwise from up, as on a dial; the pacman
    // mouth opens to the right.
    public const string HologramFragment = MeshFragmentInputs + """
        uniform vec4 uFill;         // linear, spherical, clock, pacman
        uniform vec2 uHolo;         // degrees, opacity
        uniform vec3 uBoundsMin;
        uniform vec3 uBoundsMax;
        uniform float uTime;
        const float TAU = 6.28318530718;
        void main()
        {
            vec3 halfSize = max((uBoundsMax - uBoundsMin) * 0.5, vec3(1e-5));
            vec3 p = (vLocal - (uBoundsMin + uBoundsMax) * 0.5) / halfSize;
            float turn = radians(uHolo.x);
            vec2 q = vec2(cos(turn) * p.x + sin(turn) * p.y, -sin(turn) * p.x + cos(turn) * p.y);
            vec2 centred = (vLocal.xy - (uBoundsMin.xy + uBoundsMax.xy) * 0.5) / max(halfSize.x, halfSize.y);

            float keep = 1.0;
            if (uFill.x < 1.0 && q.x * 0.5 + 0.5 > uFill.x) keep = 0.0;
            if (uFill.y < 1.0 && length(centred) > uFill.y) keep = 0.0;
            float dial = fract(atan(q.x, q.y) / TAU + 1.0);
            if (uFill.z < 1.0 && dial > uFill.z) keep = 0.0;
            float mouth = abs(atan(q.y, -q.x)) / (TAU * 0.5);
            if (uFill.w < 1.0 && mouth > uFill.w) keep = 0.0;
            if (keep < 0.5) discard;

            vec4 tint = vColour * uColour;
            // Faint moving scanlines sell the projection without hiding what it shows.
            float scan = 0.85 + 0.15 * sin(gl_FragCoord.y * 1.6 - uTime * 6.0);
            vec3 c = (tint.rgb + uEmission) * scan;
            float alpha = clamp(tint.a * uHolo.y * (1.0 - fogAmount(vWorld)), 0.0, 1.0);
            // Premultiplied: the colour is added in full, the background only dimmed a little, so the
            // projection glows on dark ground yet keeps its hue against a bright sky.
            finalColor = vec4(toScreen(c) * alpha, alpha * 0.6);
        }
        """;

    // Particles and trails: world-space vertices, a soft round falloff from the middle of the uv square.
    public const string EffectVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        out vec3 vWorld;
        out vec2 vUv;
        out vec4 vColour;
        void main()
        {
            vWorld = vertexPosition;
            vUv = vertexTexCoord;
            vColour = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * uViewProj;
        }
        """;

    public const string EffectFragment = Common + "\n" + """
        in vec3 vWorld;
        in vec2 vUv;
        in vec4 vColour;
        void main()
        {
            float r = length(vUv * 2.0 - 1.0);
            float soft = 1.0 - smoothstep(0.45, 1.0, r);
            if (soft <= 0.0) discard;
            vec3 c = mix(vColour.rgb, uFogColour, fogAmount(vWorld));
            finalColor = vec4(toScreen(c), vColour.a * soft);
        }
        """;

    // A triangle over the whole viewport at the far plane; each corner carries its world view direction.
    public const string SkyVertex = """
        #version 330 core
        in vec3 vertexPosition;
        uniform mat4 uInvViewProj;
        uniform vec3 uCameraPos;
        out vec3 vDir;
        void main()
        {
            vec4 far = vec4(vertexPosition.xy, 1.0, 1.0) * uInvViewProj;
            vDir = far.xyz / far.w - uCameraPos;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = Common + "\n" + """
        in vec3 vDir;
        uniform vec3 uSkyTop;
        uniform vec3 uSkyHorizon;
        uniform vec3 uSunDir;
        uniform vec3 uSunColour;
        void main()
        {
            vec3 d = normalize(vDir);
            vec3 sky = mix(uSkyHorizon, uSkyTop, pow(clamp(d.y, 0.0, 1.0), 0.55));
            // The fogged horizon melts into the sky so the far edge of the terrain never shows.
            if (uFog.z > 0.5) sky = mix(uFogColour, sky, smoothstep(-0.02, 0.25, d.y));
            float toward = max(dot(d, -uSunDir), 0.0);
            sky += uSunColour * (pow(toward, 900.0) * 3.0 + pow(toward, 12.0) * 0.18);
            finalColor = vec4(toScreen(sky), 1.0);
        }
        """;

    // The screen effects over the drawn frame: a triangle pair over the viewport carrying screen uvs.
    public const string PostVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 vUv;
        void main()
        {
            vUv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Chromatic aberration pulls red and blue apart, more towards the edges, none at the centre. Software
    // GL runs a loop or branch for every pixel of a block at once, so each effect is its own program and
    // reads are skipped only where a whole region can do without them. The pass covers the frame pixel for
    // pixel, so a pixel's own colour and depth are fetched unfiltered: a filtered read costs far more there.
    const string PostCommon = """
        #version 330 core
        in vec2 vUv;
        uniform sampler2D uColourTex;
        uniform vec4 uPost;         // shutter share of the frame, aberration, longest smear (uv), sharp distance (m)
        uniform vec2 uViewSlope;    // the view's half width and half height one metre in front of the eye
        uniform vec3 uVignette;     // the ring's clear and fully dark radii (tangents of the angle off the view's centre), its darkness
        out vec4 finalColor;
        // The tunnel vignette rides with the eye: laid over the finished picture, never smeared.
        vec3 vignetted(vec3 colour)
        {
            if (uVignette.z <= 0.0) return colour;
            float off = length((vUv * 2.0 - 1.0) * uViewSlope);
            float dark = uVignette.z * clamp((off - uVignette.x) / max(uVignette.y - uVignette.x, 1e-4), 0.0, 1.0);
            return colour * (1.0 - dark);
        }
        vec3 fringed(vec3 sharp, vec3 colour)
        {
            vec2 fromCentre = vUv - 0.5;
            vec2 fringe = fromCentre * dot(fromCentre, fromCentre) * uPost.y * 0.08;
            // Where the split is under half a pixel it cannot be seen: skip its two reads.
            vec2 pixels = fringe * vec2(textureSize(uColourTex, 0));
            if (dot(pixels, pixels) < 0.25) return colour;
            float r = texture(uColourTex, vUv - fringe).r;
            float b = texture(uColourTex, vUv + fringe).b;
            return colour + vec3(r - sharp.r, 0.0, b - sharp.b);
        }
        """;

    public const string PostFragment = PostCommon + "\n" + """
        void main()
        {
            vec3 sharp = texelFetch(uColourTex, ivec2(gl_FragCoord.xy), 0).rgb;
            finalColor = vec4(vignetted(fringed(sharp, sharp)), 1.0);
        }
        """;

    // Motion blur by reprojection: each pixel's world point (from the depth) is carried through last
    // frame's view to find how far it moved on screen; the shutter's share of the frame sets how much of
    // that path is smeared. Points near the eye (the cockpit) ride with the camera and stay sharp. A
    // pixel's clip point is (x, y, depth, 1): what the matrices make of x and y is linear over the screen,
    // so it is made at the corners and interpolated, and each pixel adds only its depth's part.
    public const string PostBlurVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 uInvViewProj;  // only its last column is read: one over a point's depth in front of the eye
        uniform mat4 uReproject;    // this frame's clip space into last frame's: the inverse, then last frame's view
        uniform vec2 uViewSlope;    // the view's half width and half height one metre in front of the eye
        out vec2 vUv;
        out vec4 vBefore;           // last frame's clip point of the pixel at depth 0 (before dividing)
        out float vPerDepth;        // one over the depth in front of the eye, at depth 0
        out vec2 vRay;              // the pixel's ray one metre in front of the eye
        void main()
        {
            vUv = vertexTexCoord;
            vec4 corner = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
            vBefore = corner * uReproject;
            vPerDepth = (corner * uInvViewProj).w;
            vRay = corner.xy * uViewSlope;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string PostBlurFragment = PostCommon + "\n" + """
        in vec4 vBefore;
        in float vPerDepth;
        in vec2 vRay;
        uniform sampler2D uDepthTex;
        uniform mat4 uInvViewProj;
        uniform mat4 uReproject;
        const int MaxTaps = 5;
        const float TapSpacing = 3.0;   // pixels between taps, short smears
        void main()
        {
            float z = texelFetch(uDepthTex, ivec2(gl_FragCoord.xy), 0).r * 2.0 - 1.0;
            // Last frame's point is divided by its own w, so the common one over depth cancels out of it;
            // the eye's distance is the depth along the pixel's ray, compared squared against the sharp distance.
            vec4 before = vBefore + z * vec4(uReproject[0].z, uReproject[1].z, uReproject[2].z, uReproject[3].z);
            float perDepth = vPerDepth + z * uInvViewProj[3].z;
            float sharpAt = uPost.w * perDepth;
            vec2 smear = (vUv - (before.xy / max(before.w, 1e-4) * 0.5 + 0.5)) * uPost.x;
            float len2 = dot(smear, smear);
            smear *= min(1.0, uPost.z * inversesqrt(max(len2, 1e-12)));
            // Riding with the eye, or behind the last view: no smear.
            smear *= step(sharpAt * sharpAt, 1.0 + dot(vRay, vRay)) * step(0.0, before.w * perDepth);
            vec3 sharp = texelFetch(uColourTex, ivec2(gl_FragCoord.xy), 0).rgb;
            // A smear under half a pixel cannot be seen: where a whole block has none, its taps are skipped.
            vec2 pixels = smear * vec2(textureSize(uColourTex, 0));
            vec3 colour = sharp;
            float spread = dot(pixels, pixels);
            if (spread >= 0.25)
            {
                // Taps a few pixels apart, read linearly, already smear evenly: a short smear needs fewer
                // than a long one, and the longest gets only as many as a ride's blur shows.
                int taps = clamp(int(ceil(sqrt(spread) / TapSpacing)) + 1, 2, MaxTaps);
                vec3 sum = sharp;
                for (int i = 1; i < taps; i++) sum += texture(uColourTex, vUv - smear * (float(i) / float(taps - 1) - 0.5)).rgb;
                colour = sum / float(taps);
            }
            finalColor = vec4(vignetted(fringed(sharp, colour)), 1.0);
        }
        """;
}
