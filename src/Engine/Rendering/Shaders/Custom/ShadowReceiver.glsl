// A surface that receives the shadow of a ShadowMapCaster: its texture tinted by "_Color" and the vertex colour,
// darkened to "_ShadowStrength" (0.4 when unset) where the depth map "_ShadowTex" holds something nearer the light.
// "_ShadowMatrix" maps world positions into the depth map (x, y its texture coordinates, z the depth);
// "_ShadowBias" keeps a surface from shadowing itself.
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform mat4 _ShadowMatrix;
uniform sampler2D _ShadowTex;
uniform float _ShadowBias;
uniform float _ShadowStrength;

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord) * fragColor * _Color;
    vec4 p = _ShadowMatrix * vec4(fragWorldPos, 1.0);
    vec3 s = p.xyz / p.w;
    float lit = 1.0;
    if (all(greaterThanEqual(s, vec3(0.0))) && all(lessThanEqual(s, vec3(1.0))) && s.z - _ShadowBias > texture(_ShadowTex, s.xy).r)
        lit = _ShadowStrength > 0.0 ? _ShadowStrength : 0.4;
    finalColor = vec4(c.rgb * lit, c.a);
}
