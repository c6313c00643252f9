// Tone mapping and colour grading: the image scaled by _Exposure is brought into 0..1 by the ACES filmic curve
// (Narkowicz's fit), then graded: contrast about mid grey (_Grading.x), saturation against the luminance
// (_Grading.y) and a multiplying tint (_Tint).
uniform sampler2D _MainTex;
uniform float _Exposure;
uniform vec4 _Grading;
uniform vec4 _Tint;

vec3 aces(vec3 x)
{
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    vec3 mapped = aces(c.rgb * _Exposure);
    mapped = (mapped - 0.5) * _Grading.x + 0.5;
    float luminance = dot(mapped, vec3(0.2126, 0.7152, 0.0722));
    mapped = mix(vec3(luminance), mapped, _Grading.y);
    finalColor = vec4(clamp(mapped * _Tint.rgb, 0.0, 1.0), c.a);
}
