// The projector material of FastShadow: where the shadow camera's image "_MainTex" holds a caster (its alpha), the
// receiver is darkened towards "_Color" by "_Color"'s alpha. "_Projector" maps world positions into the
// projector's clip space; outside its box nothing is drawn.
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform mat4 _Projector;

#pass
void main()
{
    vec4 p = _Projector * vec4(fragWorldPos, 1.0);
    vec3 s = p.xyz / p.w * 0.5 + 0.5;
    if (any(lessThan(s, vec3(0.0))) || any(greaterThan(s, vec3(1.0)))) discard;
    float caster = texture(_MainTex, s.xy).a;
    if (caster <= 0.0) discard;
    finalColor = vec4(_Color.rgb, _Color.a * caster);
}
