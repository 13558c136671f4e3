/*
 * Supplies the renderer's GLSL programs as strings; nothing here compiles them or sets a uniform.
 * The lit, depth and outline vertex programs are joined from one version line and one skinning
 * function, so an animated mesh takes the same pose in all three, while the effect pair draws its
 * vertices unskinned. Vertex and fragment halves meet by variable name, so renaming an output
 * means renaming the matching input. The sky, post and masked sprite programs have only a fragment
 * half here, and the last two read fragTexCoord, which raylib's default vertex shader writes.
 * Uniforms such as fogParams, viewPos and sunDir keep one meaning wherever they recur.
 */
namespace Brackwater.Engine.Raylib.Rendering;

/// <summary>The GLSL 330 programs of the renderer.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// LitFragment is a plain constant that doesn't interpolate this value: its pointPos and
    /// pointColor arrays and its light loop spell out 4 themselves. Raising the limit means editing
    /// those three places as well, otherwise the C# side would count lights the shader has no slots
    /// for.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Bones one skinned draw may use. Each takes three vec4 uniforms, so 80 of them stay inside
    /// the 256 vertex uniform vectors every GL 3.3 driver offers, beside the draw's matrices.
    /// </summary>
    public const int MaxBones = 80;

    /// <summary>
    /// GLSL wants the version directive ahead of all other code, so this goes in front of Skinning
    /// when a vertex program is joined. The newline must stay, because a directive ends with its
    /// line and the first skinning declaration would otherwise run into it. Programs that don't use
    /// Skinning carry their own directive.
    /// </summary>
    private const string Version = "#version 330\n";

    /// <summary>
    /// Linear blend skinning for the vertex programs. A bone is the three rows of its affine
    /// skin matrix (rest space to the draw's model space); blending the rows by the weights
    /// and then applying them equals blending the moved positions, which is what the engine's
    /// CPU bake does. With boneCount 0 the vertex passes through, so plain meshes share the programs.
    /// The bone attributes carry raylib's default names, which it binds to the slots where it
    /// uploads a mesh's bone ids and weights (those slots differ between raylib builds).
    /// </summary>
    private static readonly string Skinning = $$"""
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform int boneCount;
        uniform vec4 boneRows[{{MaxBones * 3}}];
        void skin(inout vec3 p, inout vec3 n)
        {
            if (boneCount <= 0) return;
            // Influences come heaviest first with the empty ones last, so one test per step
            // ends the blend for the many vertices on one or two bones.
            vec4 w = vertexBoneWeights;
            ivec4 b = min(ivec4(vertexBoneIds + 0.5), ivec4(boneCount - 1)) * 3;
            vec4 r0 = boneRows[b.x] * w.x;
            vec4 r1 = boneRows[b.x + 1] * w.x;
            vec4 r2 = boneRows[b.x + 2] * w.x;
            if (w.y > 0.0)
            {
                r0 += boneRows[b.y] * w.y;
                r1 += boneRows[b.y + 1] * w.y;
                r2 += boneRows[b.y + 2] * w.y;
                if (w.z > 0.0)
                {
                    r0 += boneRows[b.z] * w.z;
                    r1 += boneRows[b.z + 1] * w.z;
                    r2 += boneRows[b.z + 2] * w.z;
                    if (w.w > 0.0)
                    {
                        r0 += boneRows[b.w] * w.w;
                        r1 += boneRows[b.w + 1] * w.w;
                        r2 += boneRows[b.w + 2] * w.w;
                    }
                }
            }
            vec4 h = vec4(p, 1.0);
            p = vec3(dot(r0, h), dot(r1, h), dot(r2, h));
            n = vec3(dot(r0.xyz, n), dot(r1.xyz, n), dot(r2.xyz, n));
        }

        """;

    /// <summary>
    /// Must stay below Skinning: static fields initialise in textual order, and a null Skinning
    /// would join as empty text, leaving main calling a skin function that doesn't exist. Skinning
    /// runs before any matrix, so fragPos and gl_Position come from the same posed point, and mvp
    /// has to contain the same model matrix as matModel or lighting would drift from the drawn
    /// surface. The normal goes in with w = 0 so translation can't affect it. Bone weights are not
    /// renormalised: with boneCount above 0, weights summing to 0.5 would pull a vertex halfway to
    /// the model origin.
    /// </summary>
    public static readonly string LitVertex = Version + Skinning + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            skin(p, n);
            vec4 world = matModel * vec4(p, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(n, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// sunDir points the way the light travels, hence its negation. Shadow lookups shift by one
    /// texel facing the sun and three at grazing angles, then average a square grid: shadowTaps 3
    /// gives mid 1, offsets -1 to 1 and nine samples. It divides by that count, so shadowTaps must
    /// be at least 1 while shadows are on. Points outside the map count as lit. Wrapped diffuse
    /// still gives 0.2 at right angles to the sun and reaches 0 at a dot of -0.25. A point light at
    /// half its range keeps 0.5 squared, 0.25; the range in pointPos.w must be above zero. Unlit
    /// surfaces skip lighting but still get fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 tiling;
        uniform vec2 uvOffset;
        uniform float unlit;
        uniform float smoothness;
        uniform float receiveShadows;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        uniform int pointCount;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec3 shadowParams;
        uniform int shadowTaps;
        out vec4 finalColor;

        float shadowFactor(vec3 n, float ndl)
        {
            if (shadowParams.x <= 0.0 || receiveShadows < 0.5) return 1.0;
            float texel = shadowParams.y;
            // Push the sample point off the surface along its normal, more at grazing light,
            // which removes acne without detaching shadows from their casters.
            vec3 p = fragPos + n * texel * (1.0 + 2.0 * (1.0 - ndl));
            vec4 l = lightVP * vec4(p, 1.0);
            vec3 c = l.xyz / l.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float step = shadowParams.z;
            float lit = 0.0;
            float mid = float(shadowTaps - 1) * 0.5;
            for (int y = 0; y < shadowTaps; y++)
            {
                for (int x = 0; x < shadowTaps; x++)
                {
                    float d = texture(shadowMap, c.xy + (vec2(x, y) - mid) * step).r;
                    lit += (c.z - 0.0015 <= d) ? 1.0 : 0.0;
                }
            }
            lit /= float(shadowTaps * shadowTaps);
            // Fade out towards the edge of the covered area instead of ending in a hard line.
            vec2 e = abs(c.xy - 0.5) * 2.0;
            float edge = smoothstep(0.85, 1.0, max(e.x, e.y));
            return mix(1.0, mix(lit, 1.0, edge), shadowParams.x);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragUV * tiling + uvOffset);
            vec4 base = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color;
            if (unlit > 0.5)
            {
                color = base.rgb;
            }
            else
            {
                vec3 v = normalize(viewPos - fragPos);
                vec3 l = -normalize(sunDir);
                float ndl = max(dot(n, l), 0.0);
                float sh = shadowFactor(n, ndl);
                vec3 hemi = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
                // Wrapped diffuse keeps the dark side readable instead of flat black.
                float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
                vec3 diffuse = sunColor * wrap * sh;
                float shininess = mix(8.0, 96.0, smoothness);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), shininess) * smoothness * 0.6 * sh * step(0.0, dot(n, l));
                vec3 lightSum = hemi + diffuse;
                vec3 specSum = sunColor * shine;
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPos[i].xyz - fragPos;
                    float dist = length(d);
                    float range = pointPos[i].w;
                    float att = clamp(1.0 - dist / range, 0.0, 1.0);
                    att *= att;
                    vec3 pl = d / max(dist, 1e-4);
                    lightSum += pointColor[i].rgb * max(dot(n, pl), 0.0) * att;
                    specSum += pointColor[i].rgb * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * smoothness * 0.5 * att;
                }
                color = base.rgb * lightSum + specSum;
                // Light rim towards the sky so silhouettes separate from the background.
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
                color += ambSky * rim;
            }
            if (fogParams.z > 0.5)
            {
                float dist = length(viewPos - fragPos);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Uses the same skin function as LitVertex so that the depth silhouette follows the animated
    /// pose; posing only one of them would leave a shadow in the wrong stance. The fixed up normal
    /// is there only because skin takes a normal to modify, and its result is dropped. As an
    /// example of the bone lookup, id 5 reads rows 15, 16 and 17 of boneRows, and an id at or above
    /// boneCount is clamped to the last bone, so it can't read rows beyond the current draw's.
    /// </summary>
    public static readonly string DepthVertex = Version + Skinning + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vec3(0.0, 1.0, 0.0);
            skin(p, n);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The colour is constant, so what the pass records about the scene is the depth the GPU writes
    /// for each fragment. No texture is sampled and nothing is discarded, so transparent texels
    /// write depth just as solid ones do, and a cut-out texture casts the shape of its full
    /// geometry.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The push along the normal happens in world space, between matModel and viewProj, which is
    /// why this program takes those two matrices instead of a combined mvp. Because the normal is
    /// normalised after matNormal, model scale doesn't change the width: an outlineWidth of 0.02
    /// moves a vertex 0.02 world units on a model scaled by 1 or by 10. Under a perspective camera
    /// the line therefore gets thinner on screen with distance. Nothing here hides the enlarged
    /// shell where it overlaps the mesh, so that depends on the culling and draw order of the
    /// caller.
    /// </summary>
    public static readonly string OutlineVertex = Version + Skinning + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform float outlineWidth;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 sn = vertexNormal;
            skin(p, sn);
            vec4 world = matModel * vec4(p, 1.0);
            vec3 n = normalize((matNormal * vec4(sn, 0.0)).xyz);
            gl_Position = viewProj * vec4(world.xyz + n * outlineWidth, 1.0);
        }
        """;

    /// <summary>
    /// Paints the shell in one flat colour, with no lighting, shadow or fog, so a distant outline
    /// keeps its full colour while the mesh inside it fades into the fog. The alpha comes straight
    /// from the uniform and has an effect only if blending is on.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    /// <summary>Lines and particles: texture times vertex colour, fogged like the world.</summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog distance is measured from fragPos, which EffectVertex copies from the vertex unchanged,
    /// so vertices must already be in world space. fogParams holds the start, the end and an on
    /// switch, as in LitFragment: start 10, end 50 and distance 30 give f = 0.5. Additive effects
    /// fade to black instead of to fogColor, because their colour is added to what is behind them
    /// and mixing in fog would brighten the background with every layer; at f = 0.75 a quarter of
    /// the colour remains. Alpha is left alone in both cases.
    /// </summary>
    public const string EffectFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor;
            if (fogParams.z > 0.5)
            {
                float dist = length(viewPos - fragPos);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                c.rgb = additive > 0.5 ? c.rgb * (1.0 - f) : mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// Rebuilds a view ray per pixel from gl_FragCoord, so it needs no vertex outputs, but
    /// resolution must be the size in pixels of the target being drawn. At three quarters of the
    /// width ndc.x is 0.5, which leans the ray by half of tanHalf.x along camRight. Both gradient
    /// branches equal skyHorizon at dir.y = 0, so they meet without a seam, and the lower one
    /// negates dir.y because pow is undefined for a negative base. Exponents below 1 leave the
    /// horizon colour quickly: dir.y 0.1 is already about 25% skyTop. The power of 600 draws the
    /// tight sun disc and the power of 12 its wide glow.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 c = dir.y >= 0.0
                ? mix(skyHorizon, skyTop, pow(dir.y, 0.6))
                : mix(skyHorizon, skyBottom, pow(-dir.y, 0.5));
            float s = max(dot(dir, -normalize(sunDir)), 0.0);
            c += sunColor * (pow(s, 600.0) * 0.9 + pow(s, 12.0) * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The same steps as <c>PostProcessLook.Apply</c> in the engine.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 colorFilter;
        uniform vec3 vignette;
        uniform vec3 vignetteColor;
        uniform vec2 resolution;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            c *= exp2(exposure) * colorFilter;
            c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = vec3(luma) + (c - vec3(luma)) * (1.0 + saturation / 100.0);
            vec2 uv = gl_FragCoord.xy / resolution;
            float d = distance(uv, vec2(0.5)) * 1.41421356;
            float inner = 1.0 - max(vignette.y, 0.01);
            float e = clamp((d - inner) / max(1.0 - inner, 1e-3), 0.0, 1.0);
            e = e * e * (3.0 - 2.0 * e);
            c = mix(c, vignetteColor, e * clamp(vignette.x, 0.0, 1.0));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>
    /// A UI sprite drawn only where a second, nine-sliced placement of the same sprite covers
    /// the pixel (screen-space slice edges in maskX/maskY, texture coordinates at them in
    /// maskU/maskV): a rounded fill clipped to its rounded track.
    /// </summary>
    public const string MaskedSpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 maskX;
        uniform vec4 maskU;
        uniform vec4 maskY;
        uniform vec4 maskV;
        out vec4 finalColor;

        float slice(float p, vec4 e, vec4 t)
        {
            if (p <= e.y) return mix(t.x, t.y, clamp((p - e.x) / max(e.y - e.x, 1e-4), 0.0, 1.0));
            if (p <= e.z) return mix(t.y, t.z, clamp((p - e.y) / max(e.z - e.y, 1e-4), 0.0, 1.0));
            return mix(t.z, t.w, clamp((p - e.z) / max(e.w - e.z, 1e-4), 0.0, 1.0));
        }

        void main()
        {
            vec2 p = gl_FragCoord.xy;
            float inside = step(maskX.x, p.x) * step(p.x, maskX.w) * step(maskY.x, p.y) * step(p.y, maskY.w);
            float mask = texture(texture0, vec2(slice(p.x, maskX, maskU), slice(p.y, maskY, maskV))).a * inside;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * mask);
        }
        """;
}
