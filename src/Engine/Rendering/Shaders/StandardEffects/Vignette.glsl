// Vignette and chromatic aberration: red and blue are sampled apart along the line from the centre, by
// _ChromaticAberration texels at the corners and none at the centre, then the picture darkens towards the corners by
// _Intensity, starting at _Smoothness.x of the way from the centre to a corner.
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Intensity;
uniform float _ChromaticAberration;
uniform vec4 _Smoothness;

#pass
void main()
{
    vec2 offset = fragTexCoord - vec2(0.5);
    vec2 shift = offset * 2.0 * _ChromaticAberration * _MainTex_TexelSize.xy;
    vec4 c = texture(_MainTex, fragTexCoord);
    float r = texture(_MainTex, fragTexCoord - shift).r;
    float b = texture(_MainTex, fragTexCoord + shift).b;
    float reach = length(offset) / 0.7071068;
    float dark = _Intensity * smoothstep(_Smoothness.x, 1.0, reach);
    finalColor = vec4(vec3(r, c.g, b) * (1.0 - clamp(dark, 0.0, 1.0)), c.a);
}
