//! property _RadialTex          texture white
//! property _MainNoise          texture white
//! property _FormMap            texture white
//! property _Params             vector  0.5 0 0 0
//! property _RadialParams       vector  1 0 0 1
//! property _RectangularParams  vector  0 0 0 0
//! property _Color              color   1 1 1 1
//! property _PixelizeParams     vector  120 120 0.008333 0.008333
//! keywords                     (none)
//! blend                        alpha
//! lit                          false
//! vertex                       default
// A poison cloud on a quad, pixelated into _PixelizeParams.xy cells (1 / that in .zw). Its round form has the size
// factor _Params.y (about 1: the whole quad; 10000: a dot) and is frayed by two noises, one drifting round and
// outward (_RadialParams.x, times .w) and one across (_RectangularParams.x), mixed in by _Params.x. _RadialTex,
// _FormMap and _MainNoise (white when not given) shape the form and the noise; _Color tints and fades it.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _RadialTex;
uniform sampler2D _MainNoise;
uniform sampler2D _FormMap;
uniform vec4 _Params;
uniform vec4 _RadialParams;
uniform vec4 _RectangularParams;
uniform vec4 _Color;
uniform vec4 _PixelizeParams;

float hash(vec2 p) {
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

// Value noise that repeats every `period` cells across x.
float noise(vec2 p, float period) {
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    vec2 j = vec2(mod(i.x + 1.0, period), i.y);
    i.x = mod(i.x, period);
    float a = hash(i);
    float b = hash(vec2(j.x, i.y));
    float c = hash(i + vec2(0.0, 1.0));
    float d = hash(vec2(j.x, i.y + 1.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}

float fbm(vec2 p, float period) {
    return noise(p, period) * 0.55 + noise(p * 2.0 + 3.1, period * 2.0) * 0.3 + noise(p * 4.0 + 7.3, period * 4.0) * 0.15;
}

void main() {
    vec2 cells = max(_PixelizeParams.xy, vec2(1.0));
    vec2 q = (floor(uv * cells) + 0.5) / cells;
    vec2 d = (q - 0.5) * 2.0;
    float r = length(d) * max(_Params.y, 0.0001);
    // Round and outward: the angle wraps, so the noise repeats once around.
    float angle = atan(d.y, d.x) / 6.2831853 + 0.5;
    vec2 polar = vec2(angle * 6.0, r * 2.5 - _RadialParams.x * _RadialParams.w);
    float radialNoise = fbm(polar, 6.0);
    vec2 across = q * 3.0 + vec2(_RectangularParams.x * 0.2, _RectangularParams.x * 0.07);
    float rectNoise = fbm(across, 1000.0) * texture(_MainNoise, q).r;
    float fray = clamp(_Params.x, 0.0, 1.0);
    // The rim frays with the round noise as the noise is mixed in.
    float rim = 0.8 + (radialNoise - 0.5) * 0.7 * fray;
    float form = (1.0 - smoothstep(rim - 0.12, rim, r)) * texture(_RadialTex, vec2(r, 0.5)).r * texture(_FormMap, q).r;
    float n = mix(rectNoise, radialNoise, 0.4);
    float puffs = mix(1.0, smoothstep(0.25, 0.75, n), fray);
    float alpha = form * (0.35 + 0.5 * puffs);
    vec3 rgb = _Color.rgb * (0.55 + 0.7 * puffs) * tint.rgb;
    outColor = vec4(rgb, alpha * _Color.a * tint.a);
}
