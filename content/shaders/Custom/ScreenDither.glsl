//! property _MainTex     texture white
//! property _Strength    float   1
//! keywords              (none)
//! blend                 opaque
//! lit                   false
//! vertex                default
// The camera image with an ordered dither of one 8-bit step: smooth gradients (fog, glows) no longer
// break into bands, and flat colours are left as they are.
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform float _Strength;
float bayer4(vec2 p) {
    ivec2 q = ivec2(mod(p, 4.0));
    int i = q.x + q.y * 4;
    int m[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
    return (float(m[i]) + 0.5) / 16.0 - 0.5;
}
void main() {
    vec4 c = texture(_MainTex, uv);
    outColor = vec4(c.rgb + bayer4(gl_FragCoord.xy) * _Strength / 255.0, c.a);
}
