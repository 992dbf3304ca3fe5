/*
 * Holds the GLSL text of the renderer's shaders as constants, which ShaderCompiler turns into GPU
 * programs at run time, so a mistake here shows only when the shader is compiled. LitVertex and
 * LitFragment are a pair: each output of the first must match an input of the second in name and
 * type. The sky and anti-aliasing fragments take only fragTexCoord and fragColor, the names
 * raylib's default vertex stage writes, and SkyShader compiles the sky with that stage by passing
 * null. Uniforms are found by name, as SkyShader does with topColor and bottomColor, so renaming
 * one here means renaming it in the code that looks it up.
 */
namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources, kept in the executable so a missing file can never leave the world unlit.
/// Attribute and matrix names are raylib's defaults, so <c>DrawMesh</c> fills them in.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Positions pass through unchanged, so mvp must hold view and projection only; a model matrix
    /// in it would move the batch twice. StaticBatches fills vertexTangent from a chunk's Surfaces
    /// and vertexTexCoord2 from its Extras. Emission is packed as r + 256g + 65536b, at most
    /// 16777215, which a float still holds exactly. For example 4227327 gives b = 64, leaving
    /// 33023, then g = 128 and r = 255. It is unpacked here and passed flat, so a triangle takes
    /// its emission from one vertex, and vertices of one triangle should carry the same value.
    /// </summary>
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;    // world position (GL space): batches are transformed on the CPU
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;       // material colour × the mesh's own vertex colour
        in vec4 vertexTangent;     // frost, wetness, unlit flag, glossiness
        in vec2 vertexTexCoord2;   // x: emission, three bytes in one float

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragSurface;
        flat out vec3 fragEmission;

        void main()
        {
            fragColor = vertexColor;
            fragSurface = vertexTangent;
            float bytes = vertexTexCoord2.x;
            float b = floor(bytes / 65536.0);
            float g = floor((bytes - b * 65536.0) / 256.0);
            float r = bytes - b * 65536.0 - g * 256.0;
            fragEmission = vec3(r, g, b) / 255.0;
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Everything is in the mirrored (right-handed) space the renderer hands to OpenGL; the patterns
    // only need a stable world position, so the mirroring does not show.
    public const string LitFragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragSurface;
        flat in vec3 fragEmission;

        uniform sampler2D texture0;
        uniform float time;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;         // start, end; end <= start turns fog off

        out vec4 finalColor;

        vec2 hash22(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * vec3(0.1031, 0.1030, 0.0973));
            q += dot(q, q.yzx + 33.33);
            return fract((q.xx + q.yz) * q.zy);
        }

        // Rings spreading from random points of a grid on the ground, each fading as it grows.
        float rainRings(vec2 p, float t)
        {
            float sum = 0.0;
            for (int layer = 0; layer < 2; layer++)
            {
                vec2 q = p * 1.7 + float(layer) * vec2(0.37, 0.71);
                vec2 cell = floor(q);
                vec2 f = fract(q);
                vec2 h = hash22(cell + float(layer) * 17.0);
                vec2 centre = 0.3 + 0.4 * h;
                float phase = fract(t * 0.8 + h.x * 7.13 + float(layer) * 0.5);
                float radius = phase * 0.3;
                float d = length(f - centre);
                float width = 0.018 + 0.02 * phase + fwidth(d);
                float ring = 1.0 - smoothstep(0.0, width, abs(d - radius));
                sum += ring * (1.0 - phase) * step(0.02, phase);
            }
            // Fade out where the grid is finer than a few pixels, so distant ground does not shimmer.
            float detail = fwidth(p.x * 1.7) + fwidth(p.y * 1.7);
            return sum * (1.0 - smoothstep(0.08, 0.25, detail));
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 albedo = texel * fragColor;
            if (fragSurface.z > 0.5)
            {
                finalColor = vec4(albedo.rgb + fragEmission, albedo.a);
                return;
            }

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDirection);
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 h = normalize(l + v);

            float iceAmount = clamp(fragSurface.x * 2.0, 0.0, 1.0);
            float wetAmount = clamp(fragSurface.y * 2.0, 0.0, 1.0);
            float gloss = clamp(fragSurface.w, 0.0, 1.0);
            float upness = clamp(n.y * 1.5 - 0.4, 0.0, 1.0);

            vec3 base = albedo.rgb;
            base = mix(base, vec3(0.74, 0.89, 1.00), iceAmount * 0.78);
            base *= 1.0 - 0.38 * wetAmount;

            // Soft wrapped light: toys look friendlier without hard terminators.
            float diffuse = clamp((dot(n, l) + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            float shininess = mix(mix(24.0, 90.0, max(wetAmount * upness, iceAmount)), 160.0, gloss);
            float specularStrength = 0.12 + 0.55 * wetAmount * upness + 0.35 * iceAmount + 0.5 * gloss;
            float specular = pow(max(dot(n, h), 0.0), shininess) * specularStrength * step(0.0, dot(n, l));

            vec3 color = base * (ambient + lightColor * diffuse) + lightColor * specular + fragEmission;

            float rim = pow(1.0 - max(dot(n, v), 0.0), 2.5);
            color += vec3(0.80, 0.95, 1.00) * rim * iceAmount;

            if (wetAmount > 0.0 && upness > 0.0)
            {
                float rings = rainRings(fragPosition.xz, time);
                color += vec3(0.55, 0.65, 0.75) * rings * wetAmount * upness * 0.6;
            }

            if (fogRange.y > fogRange.x)
            {
                float distanceToEye = length(viewPosition - fragPosition);
                color = mix(color, fogColor, smoothstep(fogRange.x, fogRange.y, distanceToEye));
            }

            // Ice and glass grow opaque towards their edges, which is what makes them read as solid.
            float alpha = albedo.a + (1.0 - albedo.a) * rim * iceAmount * 0.7;
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// Blends by a mix of 35% smoothstep and 65% straight line: t = 0.25 becomes 0.156 × 0.35 +
    /// 0.25 × 0.65, about 0.217, while 0, 0.5 and 1 stay where they are. SkyShader.ColorAt repeats
    /// this formula on the CPU, so change both together or fog will no longer match the sky at the
    /// horizon. The noise depends only on the pixel's position, so it does not flicker between
    /// frames, and it shifts a channel by at most half of one 8-bit step. Alpha is written as 1, so
    /// the alpha of the two colours has no effect here, though ColorAt does blend it.
    /// </summary>
    public const string SkyFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform vec4 topColor;
        uniform vec4 bottomColor;

        out vec4 finalColor;

        void main()
        {
            float t = clamp(fragTexCoord.y, 0.0, 1.0);
            t = t * t * (3.0 - 2.0 * t) * 0.35 + t * 0.65;
            vec3 color = mix(topColor.rgb, bottomColor.rgb, t);
            // A little ordered noise hides the bands an 8-bit gradient would show.
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            color += (noise - 0.5) / 255.0;
            finalColor = vec4(color, 1.0);
        }
        """;

    // Fast approximate anti-aliasing for the world picture as it is copied to the window: find the
    // local edge direction from luma and blend along it. The UI is drawn afterwards and stays sharp.
    public const string AntialiasFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec2 texelSize;

        out vec4 finalColor;

        const float SpanMax = 8.0;
        const float ReduceMultiplier = 1.0 / 8.0;
        const float ReduceMinimum = 1.0 / 128.0;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texelSize).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texelSize).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texelSize).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texelSize).rgb;
            vec3 m = texture(texture0, uv).rgb;
            float lumaNw = dot(nw, Luma);
            float lumaNe = dot(ne, Luma);
            float lumaSw = dot(sw, Luma);
            float lumaSe = dot(se, Luma);
            float lumaM = dot(m, Luma);
            float lumaMin = min(lumaM, min(min(lumaNw, lumaNe), min(lumaSw, lumaSe)));
            float lumaMax = max(lumaM, max(max(lumaNw, lumaNe), max(lumaSw, lumaSe)));

            vec2 direction = vec2(-((lumaNw + lumaNe) - (lumaSw + lumaSe)), (lumaNw + lumaSw) - (lumaNe + lumaSe));
            float reduce = max((lumaNw + lumaNe + lumaSw + lumaSe) * 0.25 * ReduceMultiplier, ReduceMinimum);
            float scale = 1.0 / (min(abs(direction.x), abs(direction.y)) + reduce);
            direction = clamp(direction * scale, vec2(-SpanMax), vec2(SpanMax)) * texelSize;

            vec3 near = 0.5 * (texture(texture0, uv + direction * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, uv + direction * (2.0 / 3.0 - 0.5)).rgb);
            vec3 far = near * 0.5 + 0.25 * (texture(texture0, uv - direction * 0.5).rgb
                + texture(texture0, uv + direction * 0.5).rgb);
            float lumaFar = dot(far, Luma);
            finalColor = vec4((lumaFar < lumaMin || lumaFar > lumaMax) ? near : far, 1.0);
        }
        """;
}
