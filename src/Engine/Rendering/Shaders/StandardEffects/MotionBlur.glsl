// Motion blur by accumulation: the new frame mixed with the frames before (_AccumTex), which keep the share
// _BlurAmount, so that what moves leaves a fading smear along its path.
uniform sampler2D _MainTex;
uniform sampler2D _AccumTex;
uniform float _BlurAmount;

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    vec4 before = texture(_AccumTex, fragTexCoord);
    finalColor = vec4(mix(c.rgb, before.rgb, clamp(_BlurAmount, 0.0, 0.95)), c.a);
}
