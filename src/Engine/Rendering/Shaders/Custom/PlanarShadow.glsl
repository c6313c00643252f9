// A body and its blob shadow. Pass 0 draws the mesh as "Engine/Unlit" does. Pass 1 flattens the mesh along
// "_ShadowProjDir" onto the plane "_ShadowPlane" (points p with dot(xyz, p) = w) and draws it black, darkest
// ("_ShadowFadeParams".z, an alpha from 0 to 1) at the foot of "_WorldPos" on the plane, fading out over
// "_ShadowFadeParams".y units with the power "_ShadowFalloff". ShadowInterface sets these values every frame.
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _WorldPos;
uniform vec4 _ShadowProjDir;
uniform vec4 _ShadowPlane;
uniform vec4 _ShadowFadeParams;
uniform float _ShadowFalloff;

#vertex
void main()
{
    vec3 p = vertexPosition;
#if PASS == 1
    vec3 dir = normalize(_ShadowProjDir.xyz);
    float along = dot(_ShadowPlane.xyz, dir);
    if (abs(along) > 1e-4) p -= dir * ((dot(_ShadowPlane.xyz, p) - _ShadowPlane.w) / along);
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
    vec3 n = _ShadowPlane.xyz;
    vec3 foot = _WorldPos.xyz - n * (dot(n, _WorldPos.xyz) - _ShadowPlane.w);
    float near = clamp(1.0 - distance(fragWorldPos, foot) / max(_ShadowFadeParams.y, 1e-4), 0.0, 1.0);
    finalColor = vec4(0.0, 0.0, 0.0, _ShadowFadeParams.z * pow(near, _ShadowFalloff));
}
