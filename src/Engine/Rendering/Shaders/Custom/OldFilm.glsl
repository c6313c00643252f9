// Old film: sepia toning by "_OldFilmEffectAmount" towards "_SepiaColor", a darkened border ("_VignetteTex", or a
// round one without it) by "_VignetteAmount", scratches and dust scrolled by their offsets, and a flicker of
// brightness "_RandomValue". "_Layers" tells which textures are set: x vignette, y scratches, z dust.
uniform sampler2D _MainTex;
uniform sampler2D _VignetteTex;
uniform sampler2D _ScratchesTex;
uniform sampler2D _DustTex;
uniform float _OldFilmEffectAmount;
uniform vec4 _SepiaColor;
uniform float _VignetteAmount;
uniform vec4 _Layers;
uniform vec4 _ScratchesOffset;
uniform vec4 _DustOffset;
uniform float _RandomValue;

#pass
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord);
    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    vec3 sepia = luminance + _SepiaColor.rgb * (1.0 - luminance) * luminance * 2.0;
    vec3 film = mix(c.rgb, sepia, clamp(_OldFilmEffectAmount, 0.0, 1.0)) * _RandomValue;

    float circle = 1.0 - smoothstep(0.35, 0.75, distance(fragTexCoord, vec2(0.5)));
    float vignette = _Layers.x > 0.5 ? texture(_VignetteTex, fragTexCoord).r : circle;
    film *= mix(1.0, vignette, clamp(_VignetteAmount, 0.0, 1.0));

    if (_Layers.y > 0.5) film *= texture(_ScratchesTex, fract(fragTexCoord + _ScratchesOffset.xy)).rgb;
    if (_Layers.z > 0.5) film *= texture(_DustTex, fract(fragTexCoord + _DustOffset.xy)).rgb;
    finalColor = vec4(mix(c.rgb, film, clamp(_OldFilmEffectAmount, 0.0, 1.0)), c.a);
}
