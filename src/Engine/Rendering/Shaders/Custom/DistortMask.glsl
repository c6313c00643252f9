// The material of a distortion mask object: it marks where the picture bends, as strongly as its vertex colour's alpha.

#pass
void main()
{
    finalColor = vec4(vec3(fragColor.a), 1.0);
}
