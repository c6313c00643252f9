// The world's default: the main texture tinted by "_Color" and the vertex colour.
uniform sampler2D _MainTex;
uniform vec4 _Color;

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
}
