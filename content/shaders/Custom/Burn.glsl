//! property _MainTex        texture clear
//! property _BurnFront      float   0.5
//! property _BurnThickness  float   0.2
//! property _BurnAngle      float   0
//! property _BurnColorFrom  color   1 0 0 1
//! property _BurnColorTo    color   1 1 0 1
//! property _Alpha          float   1
//! property _Darken         float   0.1
//! keywords                 (none)
//! blend                    alpha
//! lit                      false
//! vertex                   default
// A captured image burning away. The front runs along (cos _BurnAngle, sin _BurnAngle) from the side it starts on
// (front 0: untouched) to the far side (front 1: gone). Behind it the image is burnt away; on it a band
// _BurnThickness wide glows from _BurnColorFrom (the burnt edge) to _BurnColorTo; just ahead of it the image chars
// down to _Darken of its colour. A little noise frays the edge.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform float _BurnFront;
uniform float _BurnThickness;
uniform float _BurnAngle;
uniform vec4 _BurnColorFrom;
uniform vec4 _BurnColorTo;
uniform float _Alpha;
uniform float _Darken;

float hash(vec2 p) {
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main() {
    vec4 c = texture(_MainTex, uv) * tint;
    vec2 dir = vec2(cos(_BurnAngle), sin(_BurnAngle));
    // 0 on the side the front starts from, 1 on the far side (the quad's corners reach just past both).
    float along = dot(uv - 0.5, dir) * 0.7071 + 0.5;
    vec2 cell = floor(uv * textureSize(_MainTex, 0));
    along += (hash(cell) - 0.5) * 0.06;
    float thickness = max(_BurnThickness, 0.001);
    float edge = _BurnFront * (1.0 + 2.0 * thickness) - thickness;
    float intoBand = (edge - along) / thickness;
    vec3 rgb = c.rgb;
    float alpha = c.a;
    if (intoBand >= 1.0) {
        alpha = 0.0;
    } else if (intoBand >= 0.0) {
        rgb = mix(_BurnColorTo.rgb, _BurnColorFrom.rgb, intoBand);
    } else {
        float ahead = clamp(-intoBand, 0.0, 1.0);
        rgb *= mix(clamp(_Darken, 0.0, 1.0), 1.0, ahead);
    }
    outColor = vec4(rgb, alpha * clamp(_Alpha, 0.0, 1.0));
}
