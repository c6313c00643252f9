// A glow from a reduced copy of the image, for SimpleBloom and BloomEffect. "_FadeAmount" is the brightness a
// colour must pass to glow, "_BlurAmount" the blur's reach in texels, "_BloomAmount" how strongly the blurred glow
// "_BloomTex" is added.
uniform sampler2D _MainTex;
uniform sampler2D _BloomTex;
uniform float _BloomAmount;
uniform float _BlurAmount;
uniform float _FadeAmount;

#pass
// 0: bright pass into the reduced image.
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    finalColor = vec4(max(c.rgb - _FadeAmount, 0.0) / max(1.0 - _FadeAmount, 0.001), 1.0);
}

#pass
// 1: blur on both axes, a 3 × 3 Gaussian with taps _BlurAmount texels apart.
void main()
{
    vec2 step = max(_BlurAmount, 0.5) / vec2(textureSize(_MainTex, 0));
    vec4 sum = vec4(0.0);
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            sum += texture(_MainTex, fragTexCoord + vec2(x, y) * step) * ((x == 0 ? 2.0 : 1.0) * (y == 0 ? 2.0 : 1.0));
    finalColor = sum / 16.0;
}

#pass
// 2: the glow added over the image.
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    finalColor = vec4(c.rgb + texture(_BloomTex, fragTexCoord).rgb * _BloomAmount, c.a);
}
