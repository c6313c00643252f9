// A plain copy of the source.
uniform sampler2D _MainTex;

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord);
}
