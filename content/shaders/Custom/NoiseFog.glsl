//! property _MainNoise     texture white
//! property _MainNoise_ST  vector  1 1 0 0
//! property _Noise2ST      vector  1 1 0 0
//! property _Color         color   1 1 1 1
//! keywords                (none)
//! blend                   alpha
//! lit                     false
//! vertex                  default
// Fog over the whole view: two layers of noise, each with its own tiling and offset (_MainNoise_ST, _Noise2ST),
// tinted and faded by _Color. The noise repeats every texture unit, so offsets can wrap at 1 without a jump;
// _MainNoise (white when not given) shapes both layers.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainNoise;
uniform vec4 _MainNoise_ST;
uniform vec4 _Noise2ST;
uniform vec4 _Color;

float hash(vec2 p) {
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

// Value noise with a lattice of `period` cells that repeats every `period` cells.
float tileNoise(vec2 p, float period) {
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    float a = hash(mod(i, period));
    float b = hash(mod(i + vec2(1.0, 0.0), period));
    float c = hash(mod(i + vec2(0.0, 1.0), period));
    float d = hash(mod(i + vec2(1.0, 1.0), period));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}

// Repeats every texture unit.
float fbm(vec2 p) {
    float v = 0.0;
    float amplitude = 0.5;
    float cells = 4.0;
    for (int k = 0; k < 4; k++) {
        v += amplitude * tileNoise(p * cells, cells);
        cells *= 2.0;
        amplitude *= 0.5;
    }
    return v / 0.9375;
}

void main() {
    vec2 p1 = uv * _MainNoise_ST.xy + _MainNoise_ST.zw;
    vec2 p2 = uv * _Noise2ST.xy + _Noise2ST.zw;
    float n1 = fbm(p1) * texture(_MainNoise, p1).r;
    float n2 = fbm(p2 + vec2(0.37, 0.71)) * texture(_MainNoise, p2).r;
    float fog = smoothstep(0.35, 0.85, n1 * 0.6 + n2 * 0.55);
    outColor = vec4(_Color.rgb * tint.rgb, fog * _Color.a * tint.a);
}
