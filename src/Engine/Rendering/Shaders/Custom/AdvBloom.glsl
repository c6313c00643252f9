// A glow of adjustable spread. "_Parameter": x the brightness (luminance) a colour must reach to glow, y the
// glow's intensity, z the blur's step in texels. The keywords choose the composite: _BLOOM_TYPE_ADDITIVE adds the
// glow, _BLOOM_TYPE_SCREEN screens it over the image, _BLOOM_TYPE_DEBUG shows the glow alone; _BLOOM_COLOR tints
// it by "_BloomColor".
uniform sampler2D _MainTex;
uniform sampler2D _BloomTex;
uniform vec4 _Parameter;
uniform vec4 _BloomColor;

vec4 blur(vec2 axis)
{
    vec2 step = axis * _Parameter.z / vec2(textureSize(_MainTex, 0));
    return texture(_MainTex, fragTexCoord) * 0.2270
        + (texture(_MainTex, fragTexCoord + step) + texture(_MainTex, fragTexCoord - step)) * 0.1945
        + (texture(_MainTex, fragTexCoord + 2.0 * step) + texture(_MainTex, fragTexCoord - 2.0 * step)) * 0.1216
        + (texture(_MainTex, fragTexCoord + 3.0 * step) + texture(_MainTex, fragTexCoord - 3.0 * step)) * 0.0541
        + (texture(_MainTex, fragTexCoord + 4.0 * step) + texture(_MainTex, fragTexCoord - 4.0 * step)) * 0.0162;
}

#pass
// 0: bright pass into the reduced image.
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(c.rgb * step(_Parameter.x, luminance + 0.001) * _Parameter.y, 1.0);
}

#pass
// 1: horizontal blur.
void main()
{
    finalColor = blur(vec2(1.0, 0.0));
}

#pass
// 2: vertical blur.
void main()
{
    finalColor = blur(vec2(0.0, 1.0));
}

#pass
// 3: composite.
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    vec3 glow = texture(_BloomTex, fragTexCoord).rgb;
#ifdef _BLOOM_COLOR
    glow *= _BloomColor.rgb;
#endif
#if defined(_BLOOM_TYPE_DEBUG)
    finalColor = vec4(glow, 1.0);
#elif defined(_BLOOM_TYPE_SCREEN)
    finalColor = vec4(1.0 - (1.0 - c.rgb) * (1.0 - clamp(glow, 0.0, 1.0)), c.a);
#else
    finalColor = vec4(c.rgb + glow, c.a);
#endif
}
