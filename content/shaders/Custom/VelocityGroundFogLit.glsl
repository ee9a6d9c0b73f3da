//! property _MainNoise        texture white
//! property _MainNoise_ST     vector  1 1 0 0
//! property _MainSpeed        vector  1 2 0 0
//! property _FormMap          texture white
//! property _FormMap_ST       vector  1 1 0 0
//! property _StaticNoise      texture white
//! property _StaticNoise_ST   vector  1 1 0 0
//! property _Color            color   1 1 1 1
//! property _LightInfluence   float   0.5
//! property _VelocityIntensity float  0.5
//! keywords                   (none)
//! blend                      alpha
//! lit                        true
//! vertex                     default
// A ground fog lit by the 2D lights and stirred by the velocity field: drifting noise (two layers at _MainSpeed.x and
// _MainSpeed.y, in hundredths of the tiling per second, the second one the other way) over a still noise
// (_StaticNoise_ST), in the form of a low bank that thins towards its top and sides (times _FormMap), tinted by
// _Color. The textures are white when not given, leaving the built-in noise.
in vec2 uv;
in vec4 tint;
in vec2 screenUv;
out vec4 outColor;
uniform sampler2D _MainNoise;
uniform vec4 _MainNoise_ST;
uniform vec4 _MainSpeed;
uniform sampler2D _FormMap;
uniform vec4 _FormMap_ST;
uniform sampler2D _StaticNoise;
uniform vec4 _StaticNoise_ST;
uniform vec4 _Color;
uniform float _LightInfluence;
uniform float _VelocityIntensity;
// The velocity field of the render feature (0.5 is rest) and its screen parameters, zero while no field runs.
uniform sampler2D _CurrentVelocityTexture;
uniform vec4 _Twk_PixelScreenParams;

float hash(vec2 p) {
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

float noise(vec2 p) {
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    float a = hash(i);
    float b = hash(i + vec2(1.0, 0.0));
    float c = hash(i + vec2(0.0, 1.0));
    float d = hash(i + vec2(1.0, 1.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}

float fbm(vec2 p) {
    float v = 0.0;
    float amplitude = 0.5;
    for (int k = 0; k < 4; k++) {
        v += amplitude * noise(p);
        p *= 2.03;
        amplitude *= 0.5;
    }
    return v / 0.9375;
}

void main() {
    float t = uTime.x;
    vec2 flow = uv * _MainNoise_ST.xy + _MainNoise_ST.zw;
    // Whatever moves through the velocity field stirs the fog and thins it where it passes.
    vec2 stir = vec2(0.0);
    if (_Twk_PixelScreenParams.x > 0.0) stir = (texture(_CurrentVelocityTexture, screenUv).xy - 0.5) * 2.0 * _VelocityIntensity;
    flow -= stir * 0.15;
    vec2 p1 = flow + vec2(_MainSpeed.x * 0.01 * t, 0.0);
    vec2 p2 = flow * 1.7 + vec2(-_MainSpeed.y * 0.01 * t, 0.31);
    float moving = fbm(p1 * 3.0) * texture(_MainNoise, p1).r * 0.6 + fbm(p2 * 3.0) * texture(_MainNoise, p2).r * 0.4;
    vec2 ps = uv * _StaticNoise_ST.xy + _StaticNoise_ST.zw;
    float still = fbm(ps * 5.0 + 11.0) * texture(_StaticNoise, ps).r;
    float sides = smoothstep(0.0, 0.25, uv.x) * smoothstep(1.0, 0.75, uv.x);
    float bank = pow(clamp(1.0 - uv.y, 0.0, 1.0), 1.4);
    float form = sides * bank * texture(_FormMap, uv * _FormMap_ST.xy + _FormMap_ST.zw).r;
    float density = clamp(form * (0.55 + moving * 0.9) * (0.6 + still * 0.6) - 0.15, 0.0, 1.0);
    vec3 rgb = _Color.rgb * tint.rgb;
    // Lit by the camera's 2D lights, _LightInfluence of the way.
    vec3 light = texture(uLightTex, screenUv).rgb;
    rgb *= mix(vec3(1.0), light, clamp(_LightInfluence, 0.0, 1.0));
    outColor = vec4(rgb, density * _Color.a * tint.a);
}
