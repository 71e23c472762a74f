#version 330
// A sky dome without lighting: the material's colour overhead, fading to a horizon colour, with a
// haze below the horizon and an optional sun. Floats (set all of them):
//   _HorizonR, _HorizonG, _HorizonB  colour at the horizon, 0 to 1
//   _Sharpness                       how low the overhead colour reaches (higher: a thinner horizon band)
//   _SunX, _SunY, _SunZ              direction to the sun in the dome's own axes
//   _SunSize                         size of the sun's disc (0: no sun); its glow follows it
in vec3 fragLocal;
uniform vec4 colDiffuse;
uniform float _HorizonR;
uniform float _HorizonG;
uniform float _HorizonB;
uniform float _Sharpness;
uniform float _SunX;
uniform float _SunY;
uniform float _SunZ;
uniform float _SunSize;
out vec4 finalColor;
void main()
{
    vec3 d = normalize(fragLocal);
    vec3 horizon = vec3(_HorizonR, _HorizonG, _HorizonB);
    float up = clamp(d.y, 0.0, 1.0);
    vec3 c = mix(horizon, colDiffuse.rgb, pow(up, 1.0 / max(_Sharpness, 0.05)));
    if (d.y < 0.0) c = mix(horizon, horizon * 0.82, clamp(-d.y * 4.0, 0.0, 1.0));

    vec3 sun = vec3(_SunX, _SunY, _SunZ);
    if (_SunSize > 0.0 && dot(sun, sun) > 0.0)
    {
        float s = max(dot(d, normalize(sun)), 0.0);
        vec3 sunColor = mix(horizon, vec3(1.0, 0.98, 0.9), 0.75);
        c = mix(c, sunColor, pow(s, 24.0) * 0.55);
        c = mix(c, vec3(1.0, 0.97, 0.88), smoothstep(1.0 - _SunSize, 1.0 - _SunSize * 0.7, s));
    }
    finalColor = vec4(c, 1.0);
}
