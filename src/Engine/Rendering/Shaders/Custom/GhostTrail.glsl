// A body and four fading copies of it along its trail, for Ghost with offsetNames "_Offset0" to "_Offset3" (the
// oldest trail point first). Pass 0 draws the mesh as "Engine/Unlit" does; pass k (1 to 4) draws it again moved by
// "_Offset<k-1>" (world units), with its alpha times k/5: the oldest copy the faintest.
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _Offset0;
uniform vec4 _Offset1;
uniform vec4 _Offset2;
uniform vec4 _Offset3;

#vertex
void main()
{
    vec3 p = vertexPosition;
#if PASS > 0
    vec4 offsets[4] = vec4[4](_Offset0, _Offset1, _Offset2, _Offset3);
    p += offsets[PASS - 1].xyz;
#endif
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragWorldPos = p;
    fragNormal = vertexNormal;
    gl_Position = mvp * vec4(p, 1.0);
}

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color;
}

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color * vec4(1.0, 1.0, 1.0, PASS / 5.0);
}

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color * vec4(1.0, 1.0, 1.0, PASS / 5.0);
}

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color * vec4(1.0, 1.0, 1.0, PASS / 5.0);
}

#pass
void main()
{
    finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color * vec4(1.0, 1.0, 1.0, PASS / 5.0);
}
