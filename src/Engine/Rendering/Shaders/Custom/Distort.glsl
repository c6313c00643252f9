// Heat haze: each pixel where the mask "_MaskTex" is lit is shifted by a scrolling noise ("_NoiseTex", or a noise of
// its own when "_Distort".z is 0) times the strength "_Distort".y; "_Distort".x is how far the noise has scrolled.
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform sampler2D _NoiseTex;
uniform vec4 _Distort;

vec2 noise(vec2 uv)
{
    if (_Distort.z > 0.5) return texture(_NoiseTex, fract(uv)).rg;
    vec2 p = uv * 40.0;
    return vec2(sin(p.x * 1.7 + p.y * 0.9), cos(p.y * 1.3 - p.x * 0.7)) * 0.5 + 0.5;
}

#pass
void main()
{
    float mask = texture(_MaskTex, fragTexCoord).r;
    vec2 offset = (noise(fragTexCoord + vec2(0.0, _Distort.x)) - 0.5) * 2.0 * _Distort.y * mask;
    finalColor = texture(_MainTex, fragTexCoord + offset);
}
