// Sun shafts in three passes. Pass 0 keeps what is brighter than _Threshold near the sun (_SunPosition.xy, a
// fraction of the image), fading out at _SunPosition.z from it; pass 1 blurs that radially towards the sun, each
// of its taps _BlurStep.x of the way further; pass 2 adds the shafts (_ShaftsTex) over the image as a screen blend,
// tinted by _SunColor and scaled by _Intensity.
uniform sampler2D _MainTex;
uniform sampler2D _ShaftsTex;
uniform vec4 _SunPosition;
uniform vec4 _SunColor;
uniform vec4 _BlurStep;
uniform float _Threshold;
uniform float _Intensity;

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    float bright = max(max(c.r, max(c.g, c.b)) - _Threshold, 0.0) / max(1.0 - _Threshold, 0.0001);
    float near = 1.0 - clamp(distance(fragTexCoord, _SunPosition.xy) / max(_SunPosition.z, 0.0001), 0.0, 1.0);
    finalColor = vec4(vec3(bright * near), 1.0);
}

#pass
void main()
{
    vec2 stride = (_SunPosition.xy - fragTexCoord) * _BlurStep.x;
    vec2 uv = fragTexCoord;
    vec3 sum = vec3(0.0);
    for (int i = 0; i < 8; i++)
    {
        sum += texture(_MainTex, uv).rgb;
        uv += stride;
    }
    finalColor = vec4(sum / 8.0, 1.0);
}

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    vec3 shafts = clamp(texture(_ShaftsTex, fragTexCoord).rgb * _SunColor.rgb * _Intensity, 0.0, 1.0);
    finalColor = vec4(1.0 - (1.0 - c.rgb) * (1.0 - shafts), c.a);
}
