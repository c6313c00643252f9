// A cheap glow at a quarter of the image's size. "_Parameter": x the blur step in texels, z the glow's intensity,
// w the brightness a colour must pass to glow. "_ColorMix" tints the glow; "_Bloom" is the blurred glow.
uniform sampler2D _MainTex;
uniform sampler2D _Bloom;
uniform vec4 _ColorMix;
uniform vec4 _Parameter;

// Five taps of a Gaussian along one axis, step texels apart.
vec4 blur(vec2 axis)
{
    vec2 step = axis * _Parameter.x / vec2(textureSize(_MainTex, 0));
    return texture(_MainTex, fragTexCoord) * 0.4026
        + (texture(_MainTex, fragTexCoord + step) + texture(_MainTex, fragTexCoord - step)) * 0.2442
        + (texture(_MainTex, fragTexCoord + 2.0 * step) + texture(_MainTex, fragTexCoord - 2.0 * step)) * 0.0545;
}

#pass
// 0: bright pass, averaging four texels of the full image around each reduced texel.
void main()
{
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec4 c = (texture(_MainTex, fragTexCoord + texel * vec2(-1.0, -1.0)) + texture(_MainTex, fragTexCoord + texel * vec2(1.0, -1.0))
        + texture(_MainTex, fragTexCoord + texel * vec2(-1.0, 1.0)) + texture(_MainTex, fragTexCoord + texel * vec2(1.0, 1.0))) * 0.25;
    finalColor = vec4(max(c.rgb - _Parameter.w, 0.0) * _ColorMix.rgb, 1.0);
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
// 3: the glow added over the image.
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    finalColor = vec4(c.rgb + texture(_Bloom, fragTexCoord).rgb * _Parameter.z, c.a);
}
