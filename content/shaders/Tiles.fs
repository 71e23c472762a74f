#version 330
// A lit surface laid out in tiles fixed to the world, so any box of any size shows the same
// pattern: mown stripes on turf, flagstones, bricks, sandstone courses. Floors tile in world x and
// z, walls along their run and in height. Floats (a material should set all of them, since a
// shader keeps the last value it was given):
//   _TileU, _TileV  tile size in world units across and along (or up a wall); _TileU 0 makes stripes
//   _Shade          brightness of every other tile (1: all alike)
//   _Variation      how much tiles differ from each other at random (0: not at all)
//   _Grout          width of the darker joint between tiles, world units (0: none)
//   _RowOffset      shift of every other row, in tiles (0.5 lays bricks)
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorld;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform float _TileU;
uniform float _TileV;
uniform float _Shade;
uniform float _Variation;
uniform float _Grout;
uniform float _RowOffset;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec2 p = abs(n.y) > 0.5 ? fragWorld.xz : vec2(fragWorld.x + fragWorld.z, fragWorld.y);
    float tileV = max(_TileV, 0.001);
    bool stripes = _TileU <= 0.0;
    float tileU = stripes ? 1.0 : _TileU;
    vec2 cell = vec2(stripes ? 0.5 : p.x / tileU, p.y / tileV);
    float row = floor(cell.y);
    cell.x += mod(row, 2.0) * _RowOffset;
    vec2 id = floor(cell);
    vec2 f = fract(cell);

    float shade = mod(id.x + id.y, 2.0) < 0.5 ? 1.0 : _Shade;
    shade *= 1.0 - _Variation * hash(id);
    float toEdgeU = stripes ? 1e6 : min(f.x, 1.0 - f.x) * tileU;
    float toEdgeV = min(f.y, 1.0 - f.y) * tileV;
    if (min(toEdgeU, toEdgeV) < _Grout * 0.5) shade *= 0.78;

    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
    float diffuse = max(dot(n, -lightDirection) * 0.8 + 0.2, 0.0);
    vec3 light = ambientColor + lightColor * diffuse;
    finalColor = vec4(base.rgb * shade * light, base.a);
}
