// The world's default: the main texture (scaled and offset by "_MainTex_ST") tinted by "_Color" and the vertex colour.
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color;
}
