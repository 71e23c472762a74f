#version 330
// Brightness, saturation and contrast of the rendered image; 1, 1, 1 leaves it unchanged.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Brightness;
uniform float _Saturation;
uniform float _Contrast;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
    vec3 rgb = c.rgb * _Brightness;
    float luminance = dot(rgb, vec3(0.2125, 0.7154, 0.0721));
    rgb = mix(vec3(luminance), rgb, _Saturation);
    rgb = mix(vec3(0.5), rgb, _Contrast);
    finalColor = vec4(rgb, c.a);
}
