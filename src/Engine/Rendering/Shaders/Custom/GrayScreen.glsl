// Grey scale: each colour moved towards its luminance by "_LuminosityAmount" (0 leaves it, 1 is fully grey).
uniform sampler2D _MainTex;
uniform float _LuminosityAmount;

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c.rgb, vec3(luminance), clamp(_LuminosityAmount, 0.0, 1.0)), c.a);
}
