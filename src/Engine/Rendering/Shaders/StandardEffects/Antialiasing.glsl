// Fast approximate anti-aliasing: where the luminance of the four diagonal neighbours shows an edge (a spread
// above _Edge.y of the brightest, and at least _Edge.x), the pixel is blended along the edge from two and four
// taps; the four-tap blend is kept unless it strays outside the neighbourhood's luminance range.
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Edge;

float luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

#pass
void main()
{
    vec2 texel = _MainTex_TexelSize.xy;
    vec2 uv = fragTexCoord;
    vec4 centre = texture(_MainTex, uv);
    float lumaNW = luma(texture(_MainTex, uv + vec2(-1.0, 1.0) * texel).rgb);
    float lumaNE = luma(texture(_MainTex, uv + vec2(1.0, 1.0) * texel).rgb);
    float lumaSW = luma(texture(_MainTex, uv + vec2(-1.0, -1.0) * texel).rgb);
    float lumaSE = luma(texture(_MainTex, uv + vec2(1.0, -1.0) * texel).rgb);
    float lumaM = luma(centre.rgb);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    if (lumaMax - lumaMin < max(_Edge.x, lumaMax * _Edge.y))
    {
        finalColor = centre;
        return;
    }

    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * _Edge.z, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;

    vec3 two = 0.5 * (texture(_MainTex, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(_MainTex, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 four = two * 0.5 + 0.25 * (texture(_MainTex, uv - dir * 0.5).rgb + texture(_MainTex, uv + dir * 0.5).rgb);
    float lumaFour = luma(four);
    finalColor = vec4(lumaFour < lumaMin || lumaFour > lumaMax ? two : four, centre.a);
}
