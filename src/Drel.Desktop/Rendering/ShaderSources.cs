namespace Drel.Desktop.Rendering;

/// <summary>GLSL 330 sources; instance transforms arrive as a per-instance attribute.</summary>
static class ShaderSources
{
    // Sun, second directional light and ambient are lit per vertex (exact on flat faces, and the
    // software rasteriser of test machines pays per pixel); point lights and fog per pixel.
    // The point-light loop has a fixed length per shader variant so it unrolls.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // A fixed slot away from the mesh attributes (0-7), so instancing never rebinds them.
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 dirDir;
        uniform vec3 dirColor;
        uniform vec3 ambientColor;
        uniform int twoSided;
        uniform float worldTile;
        uniform int handDepth;
        uniform mat4 lightVP;
        out vec4 shadowPos;
        out vec3 sunFront;
        out vec3 sunBack;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 frontLight;
        out vec3 backLight;
        // The sun apart from the rest, so the shadow map can take it away per pixel.
        vec3 directional(vec3 n)
        {
            return ambientColor * (0.8 + 0.2 * n.y) + dirColor * max(dot(n, -dirDir), 0.0);
        }
        vec3 sun(vec3 n) { return sunColor * max(dot(n, -sunDir), 0.0); }
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation*scale without a matrix inverse: divide by scale squared.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragNormal = n;
            frontLight = directional(n);
            sunFront = sun(n);
            sunBack = sunFront;
            shadowPos = lightVP * world;
            // Back faces only show on two-sided materials; the others are culled. A branch, not a
            // select, so one-sided draws skip the second sum.
            backLight = frontLight;
            if (twoSided == 1) { backLight = directional(-n); sunBack = sun(-n); }
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            if (worldTile > 0.0)
            {
                // Laid out in the world on the face's main axis, so a pattern keeps its size on any box.
                vec3 a = abs(n);
                vec2 w = a.y > a.x && a.y > a.z ? world.xz : (a.x > a.z ? vec2(world.z, -world.y) : vec2(world.x, -world.y));
                fragTexCoord = w / worldTile;
            }
            fragColor = vertexColor;
            gl_Position = mvp * world;
            // What the player holds gets the front sliver of the depth range, so it never cuts into the world.
            if (handDepth == 1) gl_Position.z = (gl_Position.z / gl_Position.w * 0.01 - 0.99) * gl_Position.w;
        }
        """;

    /// <summary>The fragment shader for a fixed number of point lights.</summary>
    public static string LitFragment(int lights, bool textured) =>
        "#version 330\n#define LIGHTS " + lights + "\n#define TEXTURED " + (textured ? 1 : 0) + "\n" + LitFragmentBody;

    const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 frontLight;
        in vec3 backLight;
        in vec3 sunFront;
        in vec3 sunBack;
        in vec4 shadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform sampler2D movingMap;
        uniform int shadows;
        uniform float shadowTexel;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float edgeShade;
        uniform float worldTile;
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        #endif
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            if (unlit == 1) { finalColor = base; return; }
            vec3 light = gl_FrontFacing ? frontLight : backLight;
            vec3 sunLight = gl_FrontFacing ? sunFront : sunBack;
            if (shadows == 1 && dot(sunLight, sunLight) > 0.0)
            {
                vec3 p = shadowPos.xyz / shadowPos.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    // Four taps on a turned square about a texel out: a soft rim instead of stairs.
                    // Each of the kept map of still things and the frame's of moving ones.
                    float lit = 0.0;
                    float bias = 0.0015;
                    vec2 t0 = p.xy + vec2(-1.2, -0.6) * shadowTexel, t1 = p.xy + vec2(0.6, -1.2) * shadowTexel;
                    vec2 t2 = p.xy + vec2(-0.6, 1.2) * shadowTexel, t3 = p.xy + vec2(1.2, 0.6) * shadowTexel;
                    lit += p.z - bias > min(texture(shadowMap, t0).r, texture(movingMap, t0).r) ? 0.0 : 1.0;
                    lit += p.z - bias > min(texture(shadowMap, t1).r, texture(movingMap, t1).r) ? 0.0 : 1.0;
                    lit += p.z - bias > min(texture(shadowMap, t2).r, texture(movingMap, t2).r) ? 0.0 : 1.0;
                    lit += p.z - bias > min(texture(shadowMap, t3).r, texture(movingMap, t3).r) ? 0.0 : 1.0;
                    sunLight *= lit * 0.25;
                }
            }
            light += sunLight;
        #if LIGHTS > 0
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                // Wrapped diffuse so a lamp also lights the sides it barely faces.
                float ndl = clamp((dot(n, d) / max(dist, 1e-4) + 0.3) / 1.3, 0.0, 1.0);
                light += lightColor[i] * (ndl * att * att);
            }
        #endif
            vec3 c = base.rgb * light + emission;
            if (edgeShade > 0.0 && worldTile <= 0.0)
            {
                // A dark line about a pixel and a half wide along each face's rim, so box shapes read
                // where two faces of one colour meet.
                vec2 e = min(fragTexCoord, 1.0 - fragTexCoord) / max(fwidth(fragTexCoord) * 1.5, vec2(1e-5));
                c *= 1.0 - edgeShade * (1.0 - clamp(min(e.x, e.y), 0.0, 1.0));
            }
            float f = fogDensity * length(viewPos - fragPosition);
            c = mix(fogColor, c, clamp(exp(-f * f), 0.0, 1.0));
            // Soft shoulder above 0.75 instead of a hard clip, a touch warm: lit faces keep their hue.
            vec3 over = max(c - 0.75, 0.0);
            c = min(c, 0.75) + over / (1.0 + over * 1.6);
            c *= vec3(1.03, 1.0, 0.95);
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// The shadow map's pass needs the position alone: the software rasteriser shades every vertex
    /// on the main thread, where the lit vertex stage's lighting would be thrown away.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>The shadow map's pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        // A fixed slot away from the mesh attributes (0-7), so instancing never rebinds them.
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 screenSize;
        uniform float outlineWidth;
        uniform vec3 meshCentre;
        void main()
        {
            vec4 clip = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
            vec4 centre = mvp * (instanceTransform * vec4(meshCentre, 1.0));
            // Push each vertex away from the mesh's centre on screen by a fixed number of pixels,
            // which keeps the rim closed at the hard corners of boxes.
            vec2 dir = clip.xy / clip.w - centre.xy / max(centre.w, 1e-4);
            float len = length(dir * screenSize);
            dir = len > 1e-4 ? dir * screenSize / len : vec2(0.0);
            clip.xy += dir * outlineWidth * 2.0 / screenSize * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        uniform float forceDepth;
        out vec4 finalColor;
        void main()
        {
            finalColor = outlineColor;
            gl_FragDepth = forceDepth >= 0.0 ? forceDepth : gl_FragCoord.z;
        }
        """;

    /// <summary>
    /// The edge smoothing pass over the finished 3D picture. Where the brightness around a pixel
    /// says an edge runs through it, the edge is followed both ways to its ends, and the pixel is
    /// read again that far across the edge as its place along the staircase asks; a pixel finer
    /// than its neighbours is softened a little. Reads are whole texels wherever they can be: the
    /// software rasteriser pays every read of every pixel, both sides of each branch included.
    /// </summary>
    public const string SmoothEdgesFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        // 1 where the pass is drawn over the plain picture (scaled up), 0 where it draws every pixel.
        uniform int over;
        out vec4 finalColor;
        // Every read is of a whole texel: one read rather than a filtered read of four, which a
        // software rasteriser pays in full even at a texel's centre.
        ivec2 size;
        ivec2 at0;
        float lumaT(int dx, int dy) { return dot(texelFetch(texture0, clamp(at0 + ivec2(dx, dy), ivec2(0), size - ivec2(1)), 0).rgb, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            size = textureSize(texture0, 0);
            at0 = ivec2(uv * vec2(size));
            vec3 m = texelFetch(texture0, clamp(at0, ivec2(0), size - ivec2(1)), 0).rgb;
            float lM = dot(m, vec3(0.299, 0.587, 0.114));
            float lN = lumaT(0, -1);
            float lS = lumaT(0, 1);
            float lW = lumaT(-1, 0);
            float lE = lumaT(1, 0);
            float lMax = max(max(max(lN, lS), max(lW, lE)), lM);
            float lMin = min(min(min(lN, lS), min(lW, lE)), lM);
            float range = lMax - lMin;
            // Flat: the pixel as it is; where the picture is smaller than the window, the plain
            // filtered picture already drawn under this pass stays.
            if (range < max(0.0312, lMax * 0.125))
            {
                if (over == 1) discard;
                finalColor = vec4(m, 1.0);
                return;
            }
            float lNW = lumaT(-1, -1);
            float lNE = lumaT(1, -1);
            float lSW = lumaT(-1, 1);
            float lSE = lumaT(1, 1);

            // A pixel unlike all its neighbours (a thin line, a lone speck) is softened by how unlike.
            float sub = clamp(abs((2.0 * (lN + lS + lW + lE) + lNW + lNE + lSW + lSE) / 12.0 - lM) / range, 0.0, 1.0);
            sub = (-2.0 * sub + 3.0) * sub * sub;
            sub = sub * sub * 0.75;

            // Does the edge run across (brightness changing up and down) or along?
            float across = abs(-2.0 * lW + lNW + lSW) + 2.0 * abs(-2.0 * lM + lN + lS) + abs(-2.0 * lE + lNE + lSE);
            float along = abs(-2.0 * lN + lNW + lNE) + 2.0 * abs(-2.0 * lM + lW + lE) + abs(-2.0 * lS + lSW + lSE);
            bool horizontal = across >= along;
            float l1 = horizontal ? lN : lW;
            float l2 = horizontal ? lS : lE;
            float g1 = abs(l1 - lM);
            float g2 = abs(l2 - lM);
            bool firstSide = g1 >= g2;
            float gradient = max(g1, g2) * 0.25;
            float lEdge = (firstSide ? l1 : l2) + lM;
            // The texel across the edge from this one, and one texel along the edge.
            ivec2 side = horizontal ? ivec2(0, firstSide ? -1 : 1) : ivec2(firstSide ? -1 : 1, 0);
            ivec2 dir = horizontal ? ivec2(1, 0) : ivec2(0, 1);

            // Half a texel onto the edge (the mean of the two texels either side of it), then along
            // it both ways until the brightness leaves the edge's. The steps are whole texels, so
            // that mean is two plain reads instead of a filtered one, which costs several.
            int kN = 0;
            int kP = 0;
            float eN = 0.0;
            float eP = 0.0;
            bool doneN = false;
            bool doneP = false;
            // Few, growing steps, the first to the next texel: a software rasteriser runs the loop
            // for a whole block of pixels, at least once, so the first reads belong in it.
            // Three steps reach nine texels each way, far enough for the staircases of this picture;
            // each more costs every pixel of a block that holds one long edge.
            const int STEPS[3] = int[3](1, 2, 6);
            for (int i = 0; i < 3 && !(doneN && doneP); i++)
            {
                if (!doneN)
                {
                    kN += STEPS[i];
                    ivec2 q = -dir * kN;
                    eN = (lumaT(q.x, q.y) + lumaT(q.x + side.x, q.y + side.y) - lEdge) * 0.5;
                    doneN = abs(eN) >= gradient;
                }
                if (!doneP)
                {
                    kP += STEPS[i];
                    ivec2 q = dir * kP;
                    eP = (lumaT(q.x, q.y) + lumaT(q.x + side.x, q.y + side.y) - lEdge) * 0.5;
                    doneP = abs(eP) >= gradient;
                }
            }
            float dN = float(kN);
            float dP = float(kP);
            bool nearN = dN < dP;
            float eEnd = nearN ? eN : eP;
            // Only the end where the edge turns the way this pixel lies moves it.
            bool good = (eEnd < 0.0) != (lM - lEdge * 0.5 < 0.0);
            float offset = good ? 0.5 - min(dN, dP) / (dN + dP) : 0.0;
            offset = max(offset, sub);
            // That far towards the texel across the edge: what a filtered read there would give.
            vec3 other = texelFetch(texture0, clamp(at0 + side, ivec2(0), size - ivec2(1)), 0).rgb;
            finalColor = vec4(mix(m, other, offset), 1.0);
        }
        """;
}
