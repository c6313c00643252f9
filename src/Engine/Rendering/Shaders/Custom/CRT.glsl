// An old screen: the previous frame "_GhostTex" lingers as an after-image, and scan lines darken every other row.
uniform sampler2D _MainTex;
uniform sampler2D _GhostTex;

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    vec3 ghost = texture(_GhostTex, fragTexCoord).rgb;
    vec3 lit = max(c.rgb, ghost * 0.6);
    float row = fragTexCoord.y * float(textureSize(_MainTex, 0).y);
    float scan = 0.85 + 0.15 * step(0.5, fract(row * 0.5));
    finalColor = vec4(lit * scan, c.a);
}
