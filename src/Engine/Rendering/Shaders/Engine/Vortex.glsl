// Twists the image around _Center.xy by _Angle degrees at the centre, fading linearly to none at _Radius.xy
// (both fractions of the image on each axis).
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Angle;
uniform vec4 _Center;
uniform vec4 _Radius;

#pass
void main()
{
    vec2 offset = fragTexCoord - _Center.xy;
    float reach = length(offset / _Radius.xy);
    vec2 uv = fragTexCoord;
    if (reach < 1.0)
    {
        float a = radians(_Angle) * (1.0 - reach);
        vec2 size = _MainTex_TexelSize.zw;
        vec2 p = offset * size;
        p = vec2(p.x * cos(a) - p.y * sin(a), p.x * sin(a) + p.y * cos(a));
        uv = _Center.xy + p / size;
    }
    finalColor = texture(_MainTex, uv);
}
